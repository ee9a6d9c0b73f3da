/*
 * Builds shop, wallet and player panel views in code and checks what they show as purchases and
 * balances change. The constructor makes inactive templates, reworks the booted game's catalogue,
 * binds the shop again and sets known balances. NewButton and NewCategory put live copies under
 * the fixture's canvas, and the tests then buy through Shop or submit a button and read the
 * labels. Frames are stepped in between wherever a view needs time to start, to close or to
 * disappear.
 */
using Engine;
using Engine.UI;
using Tarnwick.Menus;
using Tarnwick.Notifications;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>
/// The shop and wallet views and the player panels over the booted game's shop (the project catalogue, a
/// sub-category and price tiers added in memory), paid from the current progress's wallet.
/// </summary>
public class ShopViewTests : MenuFixture
{
    /// <summary>
    /// Inactive parent of the templates. They are inactive only through it, so copies placed under
    /// the canvas come up active.
    /// </summary>
    readonly Transform templates;
    readonly ShopButtonCurrencyUI priceTemplate;
    readonly ShopButton buttonTemplate;
    readonly ShopItemUI itemTemplate;
    readonly List<(ShopSystem.PurchaseResult, string)> attempts = new();

    /// <summary>
    /// Shop and Wallet are looked up on each use, so they follow the instance and the wallet that
    /// are currently bound.
    /// </summary>
    static ShopSystem Shop => ShopSystem.Instance;
    static Wallet Wallet => Shop.Wallet!;

    /// <summary>
    /// The order matters: the catalogue is edited first, then indexed, then bound by Init, and the
    /// balances are set last so that nothing done earlier affects them.
    /// </summary>
    public ShopViewTests()
    {
        templates = new GameObject("Templates", typeof(RectTransform)).Transform;
        // Switched off before any view component is added beneath it, so the templates don't run
        // as live views.
        templates.GameObject.SetActive(false);
        var priceGo = new GameObject("Price", typeof(RectTransform));
        priceGo.Transform.SetParent(templates, false);
        priceTemplate = priceGo.AddComponent<ShopButtonCurrencyUI>();
        priceTemplate.currencyLabel = Label(priceGo.Transform, "Name");
        priceTemplate.amountLabel = Label(priceGo.Transform, "Amount");

        var buttonGo = new GameObject("Buy", typeof(RectTransform), typeof(Image));
        buttonGo.Transform.SetParent(templates, false);
        buttonTemplate = buttonGo.AddComponent<ShopButton>();
        buttonTemplate.button = buttonGo.AddComponent<UIButton>();
        // The templates form a chain: the item view creates buttons from this one, and the button
        // creates its price labels from priceTemplate.
        buttonTemplate.currencyUIPrefab = priceTemplate;

        var itemGo = new GameObject("Item", typeof(RectTransform));
        itemGo.Transform.SetParent(templates, false);
        itemTemplate = itemGo.AddComponent<ShopItemUI>();
        itemTemplate.titleTextMesh = Label(itemGo.Transform, "Title");
        itemTemplate.shopButtonPrefab = buttonTemplate;

        var jetpacks = (ShopCategory)Shop.GetCategory("jetpacks")!;
        var skins = new ShopSubCategory("skins") { Name = "shop/skins" };
        // Without automatic purchase Init leaves the item unbought, so a test can buy it for 30
        // coins.
        var red = new ShopInventoryItem("skin_red") { Name = "Red", IsAutoPurchase = false };
        red.PurchaseValues.Add(new ShopInventoryItemValues("coins", [30]));
        skins.ShopItems.Add(red);
        jetpacks.SubCategories.Add(skins);
        var tank = Shop.GetItemForID("upgrade_fuel_tank")!;
        // Replaces the tank's own prices with three tiers: 10 coins, then 5 coins with 3 gems,
        // then 4 gems. Buying them all costs 15 coins and 7 gems.
        tank.PurchaseValues.Clear();
        tank.PurchaseValues.Add(new ShopInventoryItemValues("coins", [10]));
        var mixed = new ShopInventoryItemValues();
        mixed.Values.Add(new ShopInventoryItemValue { CurrencyId = "coins", Amount = 5 });
        mixed.Values.Add(new ShopInventoryItemValue { CurrencyId = "gems", Amount = 3 });
        tank.PurchaseValues.Add(mixed);
        tank.PurchaseValues.Add(new ShopInventoryItemValues("gems", [4]));
        // The edits above went straight into the lists. The index is rebuilt so that skin_red can
        // be found by id, and Init then runs the unlock pass over the new entries with the same
        // wallet and record.
        Shop.RefreshInventoryIDs();
        ShopSystem.Init(Wallet, Shop.Record!);
        // The balances are set without announcing a change. 100 coins and 10 gems are enough for
        // every tank tier.
        Wallet.SetBalance(100, "coins", callChanged: false);
        Wallet.SetBalance(10, "gems", callChanged: false);
        // Subscribed last, so attempts holds nothing from set-up.
        ShopSystem.PurchaseComplete += OnAttempt;
    }

    void OnAttempt(ShopSystem.PurchaseResult result, string id) => attempts.Add((result, id));

    public override void Dispose()
    {
        // The event is static and would keep calling into this instance after its game has closed.
        ShopSystem.PurchaseComplete -= OnAttempt;
        base.Dispose();
    }

    static TextLabel Label(Transform parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        return go.AddComponent<TextLabel>();
    }

    /// <summary>
    /// Steps a frame between creating the copy and filling it, so that Setup meets a button that
    /// has already started.
    /// </summary>
    ShopButton NewButton(string id)
    {
        var button = EngineObject.Instantiate(buttonTemplate, Canvas.Transform, false);
        Game.Step();
        button.Setup(id, Shop.Record, Wallet);
        return button;
    }

    /// <summary>
    /// Sorted by currency id, since a dictionary promises no order; the mixed tier therefore reads
    /// "5 coins 3 gems".
    /// </summary>
    static string Prices(ShopButton button) =>
        string.Join(" ", button.CurrencyUIs.OrderBy(p => p.Key).Select(p => $"{p.Value.amountLabel!.Text} {p.Key}"));

    [Fact]
    public void TheButtonShowsTheNextTierReusingPriceLabelsPerCurrency()
    {
        var button = NewButton("upgrade_fuel_tank");
        Assert.Equal("10 coins", Prices(button));
        Assert.Equal("currency/coins_name", button.CurrencyUIs["coins"].currencyLabel!.Text);
        Assert.True(button.Interactable);
        // Kept to check that the next tier reuses this very label and that the last one removes
        // it.
        var coinsLabel = button.CurrencyUIs["coins"];

        Shop.PurchaseItem("upgrade_fuel_tank");
        // Setup picks the tier from the purchases in the record, so calling it again after a
        // purchase loads the next price.
        button.Setup("upgrade_fuel_tank", Shop.Record, Wallet);
        Assert.Equal("5 coins 3 gems", Prices(button));
        Assert.Same(coinsLabel, button.CurrencyUIs["coins"]);
        // A currency id no configured currency carries is named by its id.
        Assert.Equal("gems", button.CurrencyUIs["gems"].currencyLabel!.Text);

        Shop.PurchaseItem("upgrade_fuel_tank");
        button.Setup("upgrade_fuel_tank", Shop.Record, Wallet);
        // The coins label is no longer needed; the frame lets its removal take effect before it is
        // checked.
        Game.Step();
        Assert.Equal("4 gems", Prices(button));
        // The variable still holds a reference, so the comparison relies on the engine's own
        // operator, which treats a destroyed object as null.
        Assert.True(coinsLabel == null);

        // Every tier bought: the last prices stay, the button no longer buys.
        Shop.PurchaseItem("upgrade_fuel_tank");
        button.Setup("upgrade_fuel_tank", Shop.Record, Wallet);
        Assert.Equal("4 gems", Prices(button));
        Assert.False(button.Interactable);
        // 100 - 10 - 5 = 85 coins and 10 - 3 - 4 = 3 gems.
        Assert.Equal(85, Wallet.GetBalance("coins"));
        Assert.Equal(3, Wallet.GetBalance("gems"));

        // An unknown id must not throw: the button stays without prices and can't be pressed.
        var unknown = NewButton("no_such_item");
        Assert.Equal("", Prices(unknown));
        Assert.False(unknown.Interactable);
    }

    [Fact]
    public void AClickBuysAtOnceOrAfterTheConfirmationOnly()
    {
        var direct = NewButton("skin_red");
        // No warning is set on this button, so the purchase is complete when Submit returns.
        direct.button!.Submit();
        Assert.Equal([(ShopSystem.PurchaseResult.Success, "skin_red")], attempts);

        attempts.Clear();
        var asking = NewButton("upgrade_fuel_tank");
        // Naming a notification makes the button ask first; the purchase then depends on the
        // answer.
        asking.warningNotification = "DualButton";
        asking.localizationWarningTitle = "Buy?";
        asking.button!.Submit();
        // The notification takes some frames to appear, so the test waits up to 3 s for the shown
        // state before answering.
        Assert.True(Game.StepUntil(() => View is { status: NotificationBaseBehaviour.State.Shown }, 3f));
        Assert.Empty(attempts);
        View!.OnCancel(View.CancelButtons[0]);
        // The cancelled notification must be gone before the second round, or View could return
        // the old one.
        Assert.True(Game.StepUntil(() => !NotificationController.IsNotificationShown, 3f));
        Assert.Empty(attempts);

        asking.button.Submit();
        Assert.True(Game.StepUntil(() => View is { status: NotificationBaseBehaviour.State.Shown }, 3f));
        // The other button is the one that confirms, and the purchase follows within this call.
        View!.OnOther(View.OtherButtons[0]);
        Assert.Equal([(ShopSystem.PurchaseResult.Success, "upgrade_fuel_tank")], attempts);
    }

    /// <summary>
    /// Searches afresh on each read and returns the first view that is not hidden, or null if there
    /// is none.
    /// </summary>
    NotificationViewBehaviour? View => Game.FindAll<NotificationViewBehaviour>().FirstOrDefault(v => v.status != NotificationBaseBehaviour.State.Hidden);

    /// <summary>
    /// Assembles a category view with an item container, a sub-category container and a title,
    /// starts it and returns it still empty; the caller chooses the category through Setup.
    /// </summary>
    ShopCategoryUI NewCategory()
    {
        var go = new GameObject("Category", typeof(RectTransform));
        // Stays inactive until its references are assigned, so the view starts fully wired.
        go.SetActive(false);
        go.Transform.SetParent(Canvas.Transform, false);
        var list = new GameObject("Items", typeof(RectTransform));
        list.Transform.SetParent(go.Transform, false);
        var items = list.AddComponent<ShopItemsContainer>();
        items.shopItemUiPrefab = itemTemplate;
        var subs = new GameObject("Subs", typeof(RectTransform));
        subs.Transform.SetParent(go.Transform, false);
        var view = go.AddComponent<ShopCategoryUI>();
        view.itemsContainer = items;
        view.ShopSubCategoriesContainer = subs.Transform;
        view.titleTextMesh = Label(go.Transform, "Title");
        go.SetActive(true);
        // The category template for sub-categories is a copy of this view, kept inactive.
        var template = EngineObject.Instantiate(view, templates, false);
        // Assigned after the copy was taken, so the template itself has no sub-category prefab and
        // nesting ends after one level.
        view.subCategoryUIPrefab = template;
        Game.Step();
        return view;
    }

    [Fact]
    public void ACategoryShowsItsSubCategoriesOnceAndASubCategoryNone()
    {
        var view = NewCategory();
        view.Setup("jetpacks", Shop.Record, Wallet);
        // The second call must replace the nested views, not add to them. The frame that follows
        // lets the replaced ones go before they are counted.
        view.Setup("jetpacks", Shop.Record, Wallet);
        Game.Step();
        Assert.Equal("shop/jetpacks_title", view.titleTextMesh!.Text);
        var nested = view.ShopSubCategoriesContainer!.GetComponentsInChildren<ShopCategoryUI>();
        Assert.Single(nested);
        Assert.Equal("skins", nested[0].CategoryId);
        Assert.Empty(nested[0].ShopSubCategoriesContainer!.GetComponentsInChildren<ShopCategoryUI>());
        Assert.Single(nested[0].itemsContainer!.ItemViews);
        // The two views are the category's own items; skin_red appears in the nested view.
        Assert.Equal(2, view.itemsContainer!.ItemViews.Count);

        // An unknown id clears the items of the previous category, whereas an empty id is refused
        // with an exception.
        view.Setup("nothing", Shop.Record, Wallet);
        Assert.Empty(view.itemsContainer.ItemViews);
        view.categoryId = "";
        Assert.Equal("Missing category ID.", Assert.Throws<InvalidOperationException>(view.Setup).Message);
    }

    [Fact]
    public void ASuccessfulPurchaseRefreshesItsItemViewWhoseButtonIsReplacedNotAdded()
    {
        var view = NewCategory();
        view.Setup("upgrades", Shop.Record, Wallet);
        Game.Step();
        var tankView = view.itemsContainer!.ItemViews[0];
        var first = tankView.Button!;
        Assert.Equal("10 coins", Prices(first));

        // With no coins the attempt fails, and a failed attempt must leave the same button object
        // in place.
        Wallet.SetBalance(0, "coins", callChanged: false);
        Shop.PurchaseItem("upgrade_fuel_tank");
        Assert.Same(first, tankView.Button);

        Wallet.SetBalance(100, "coins", callChanged: false);
        // These two purchases take the 10-coin tier and the mixed tier, which leaves 4 gems as the
        // next price. Setup is not called here: the item view refreshes itself on each success.
        Shop.PurchaseItem("upgrade_fuel_tank");
        Shop.PurchaseItem("upgrade_fuel_tank");
        // Lets the replaced buttons disappear, so that the count below finds only the current one.
        Game.Step();
        Assert.Equal("4 gems", Prices(tankView.Button!));
        Assert.Single(tankView.GetComponentsInChildren<ShopButton>());
    }

    [Fact]
    public void TheWalletLabelFollowsPurchasesAndEveryChange()
    {
        var label = Label(Canvas.Transform, "Balance");
        var display = new GameObject("Wallet").AddComponent<DefaultWalletUI>();
        display.Currency = label;
        Game.Step();
        Assert.Equal("100", label.Text);
        Shop.PurchaseItem("upgrade_fuel_tank");
        Assert.Equal("90", label.Text);
        // A null currency id means the primary currency, coins: 90 + 15 = 105.
        Wallet.AddBalance(15, null, 1f, true);
        Assert.Equal("105", label.Text);
        EngineObject.Destroy(display.GameObject);
        Game.Step();
        // The balance is now 106, and the label still reads 105 because the destroyed display no
        // longer follows the wallet.
        Wallet.AddBalance(1, null, 1f, true);
        Assert.Equal("105", label.Text);
    }

    /// <summary>
    /// Amount 0 resets the balance to 0, and any other amount is added. A deduction larger than the
    /// balance is refused as a whole, so 50 - 100 stays at 50. The last row resets a balance that
    /// is already 0, which changes nothing and so announces nothing.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0, true)]
    [InlineData(50, -100, 50, false)]
    [InlineData(50, -20, 30, true)]
    [InlineData(50, 25, 75, true)]
    [InlineData(0, 0, 0, false)]
    public void TheCurrencyPanelAddsDeductsOrResets(int balance, int amount, int expected, bool announced)
    {
        Wallet.SetBalance(balance, null, callChanged: false);
        int changes = 0;
        Wallet.Changed += _ => changes++;
        new GameObject("Panel").AddComponent<PlayerCurrencyPanel>().AdjustCurrency(amount);
        Assert.Equal(expected, Wallet.GetBalance());
        // Only whether a change was announced is checked, not how many times.
        Assert.Equal(announced, changes > 0);
    }

    [Fact]
    public void TheResourcePanelEditsHealthFromTextAndShowsItsChanges()
    {
        var health = PlayerPanels.CurrentPlayer!.Health;
        // The range is set before the value, so that 4 lies within the limits when it is assigned.
        health.SetMinMax(0, 20);
        health.Set(4);
        // Creates an input field with its own text label, since the panel needs three separate
        // ones.
        InputField Field(string name)
        {
            var go = new GameObject(name, typeof(RectTransform), typeof(Image));
            go.Transform.SetParent(Canvas.Transform, false);
            var field = go.AddComponent<InputField>();
            field.TextComponent = Label(go.Transform, "Text");
            return field;
        }
        var panelGo = new GameObject("Health");
        // Inactive until the three fields are assigned, because the panel fills them with the
        // current range and value once it starts.
        panelGo.SetActive(false);
        var panel = panelGo.AddComponent<PlayerResourcePanel>();
        (panel.minInput, panel.valueInput, panel.maxInput) = (Field("Min"), Field("Value"), Field("Max"));
        panel.valueInput.OnEndEdit.AddListener(panel.OnValueChanged);
        panelGo.SetActive(true);
        Game.Step();
        Assert.Equal(["0", "4", "20"], new[] { panel.minInput.Text, panel.valueInput.Text, panel.maxInput.Text });

        // Text that is not a number is ignored, so health stays at 4.
        panel.OnValueChanged("abc");
        Assert.Equal(4f, health.Value);
        // Typed into the field and submitted: the value is set and comes back through the change event.
        System.SetSelected(panel.valueInput.GameObject);
        // Emptied first, so that the typed characters are not joined to the 4 already shown.
        panel.valueInput.Text = "";
        Game.Input.Type("12.5");
        Game.Step(2);
        Assert.Equal("12.5", panel.valueInput.Text);
        System.SetSelected(null);
        Assert.Equal(12.5f, health.Value);
        // A change made in code, not through the panel, must reach the field as well.
        health.Set(7);
        Assert.Equal("7", panel.valueInput.Text);
        panel.OnMaxValueChanged("30");
        // The maximum accepts 30, while the invalid minimum is ignored and remains 0.
        panel.OnMinValueChanged("x");
        Assert.Equal((0f, 30f), (health.MinValue, health.MaxValue));
    }
}
