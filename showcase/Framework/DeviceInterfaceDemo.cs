/*
 * Builds a demo screen in code when the component wakes, ties it to the input, shop and safe area
 * services, and keeps two labels current. Awake makes sure the input objects exist, creates the
 * canvas and an inactive holder for templates, then runs one build method per area; these publish
 * their parts through the properties. Start fills the shop and asks for the first safe area check.
 * Scheme and purchase events only move counters and the list badge, while Update compares the
 * state with what is shown and rewrites text on a difference. OnDestroy undoes what reaches beyond
 * this object.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.ContentSystem;
using Engine.Rendering;
using Engine.UI;
using Tarnwick;
using Tarnwick.Controls;
using Tarnwick.Menus;
using Tarnwick.Navigation;

namespace Showcase;

/// <summary>
/// The device-driven interface's demo. Top left, a tab host of three tabs (Q/E, the shoulder buttons or a click
/// cycle them; a new tab's stack rises and fades in, the old one sinks away) whose badges follow an animator
/// parameter; in the middle, the wallet with its label and counter, a shop category with buy buttons, and the player
/// panels (coins and health); right, a list the stick and the selection scroll, with Center and Focus buttons.
/// Below, three bars kept clear of the test safe area (Move, Pad, Compress at canvas scale 2), the orientation
/// labels, one prompt per control scheme, and the swap of confirm and back. The status line shows the control
/// scheme, how many scheme reports came, the system cursor and what Submit is bound to. A software cursor follows
/// the mouse while keyboard and mouse are in use.
/// </summary>
public sealed class DeviceInterfaceDemo : Behaviour
{
    static readonly Color Backdrop = new(0.06f, 0.07f, 0.12f);
    static readonly Color PanelFace = new(0.11f, 0.14f, 0.23f);
    static readonly Color Unsafe = new(0.55f, 0.16f, 0.2f, 0.3f);
    static readonly Color Ghost = new(0.3f, 0.33f, 0.42f);
    public static readonly Color BarMove = new(0.36f, 0.75f, 0.5f);
    public static readonly Color BarPad = new(0.35f, 0.6f, 0.9f);
    public static readonly Color BarCompress = new(0.85f, 0.6f, 0.3f);
    public static readonly Color[] TabFaces = [new(0.2f, 0.32f, 0.5f), new(0.32f, 0.22f, 0.45f), new(0.2f, 0.4f, 0.34f)];

    /// <summary>Scene data: the shop category shown.</summary>
    public string ShopCategory = "";

    /// <summary>Scene data: start with the test safe area switched on.</summary>
    public bool SafeAreaTest = true;

    TextLabel? status;
    TextLabel? orientationSize;
    InputDeviceHelper? helper;
    int reports;
    ControlScheme shownScheme;
    /// <summary>
    /// A count that can't occur, so the first Update finds a difference and writes the status line
    /// whatever the scheme is.
    /// </summary>
    int shownReports = -1;
    bool shownCursor;
    string shownSubmit = "";
    int shownWidth, shownHeight;
    /// <summary>
    /// The badge of the List tab. It shows badgeCount, the number of purchases that succeeded since
    /// this object woke.
    /// </summary>
    TabBarItemBadge? listBadge;
    int badgeCount;

    /// <summary>
    /// The properties that can be null stay so, and the lists stay empty, until Awake has run the
    /// build methods. Callers should read them after that.
    /// </summary>
    public TabBarController? TabHost { get; private set; }
    public TabBar? Bar { get; private set; }
    public ShopCategoryUI? Shop { get; private set; }
    public WalletLabel? WalletDisplay { get; private set; }
    public UICurrency? Counter { get; private set; }
    public PlayerCurrencyPanel? CurrencyPanel { get; private set; }
    public PlayerResourcePanel? ResourcePanel { get; private set; }
    public ScrollRectScrollable? Scroller { get; private set; }
    public List<RectTransform> Rows { get; } = new();
    public List<SafeAreaRectTransform> SafeBars { get; } = new();
    public Canvas? SafeCanvas { get; private set; }
    public CanvasMouseCursor? SoftwareCursor { get; private set; }
    public List<InputDeviceToggle> Prompts { get; } = new();
    public List<OrientationToggle> OrientationLabels { get; } = new();
    public TabBarItemBadge? ShopBadge { get; private set; }
    public UIButton? SwapButton { get; private set; }

    /// <summary>How many control scheme reports came since the start.</summary>
    public int SchemeReports => reports;

    protected override void Awake()
    {
        ensureInput();
        // A helper that is already running is shared. Only when there is none does the demo make
        // one, as a child, so that it goes away together with this object.
        helper = InputDeviceHelper.Instance;
        if (helper == null)
        {
            var go = new GameObject("InputDeviceHelper");
            go.Transform.SetParent(Transform, false);
            helper = go.AddComponent<InputDeviceHelper>();
        }
        // OnDestroy removes this handler again, because a shared helper can outlive the demo and
        // would go on calling it.
        helper.ControlSchemeChanged += onScheme;
        var canvas = UIControls.CreateCanvas("Demo Canvas", new Vector2(1280, 720));
        canvas.Transform.SetParent(Transform, false);
        canvas.GameObject.AddComponent<CanvasChangeReporter>();
        UIControls.CreateEventSystem().Transform.SetParent(Transform, false);
        var root = canvas.Transform;
        UIControls.CreateImage(root, "Backdrop", null, Backdrop).RaycastTarget = false;
        UIControls.CreateLabel(root, "Title", "Device-driven interface", 26, TextAnchor.MiddleCenter, new Vector2(0, 335), new Vector2(1240, 32));
        status = UIControls.CreateLabel(root, "Status", "", 18, TextAnchor.MiddleCenter, new Vector2(0, 305), new Vector2(1240, 26));

        var templates = UIControls.CreateRect(Transform, "Templates", Vector2.Zero, new Vector2(10, 10));
        // Switched off before anything is built beneath it, so the templates neither show nor wake
        // in here. Only copies placed under an active parent come to life.
        templates.GameObject.SetActive(false);

        buildTabs(root, templates);
        buildShop(root, templates);
        buildList(root);
        buildSafeArea();
        buildBottomRight(root);
        buildCursor();
    }

    /// <summary>
    /// Makes an input controller if the game has none running; an existing one is left as it is.
    /// Unlike the device helper, the new object isn't made a child of this one.
    /// </summary>
    static void ensureInput()
    {
        if (InputController.Instance != null) return;
        var go = new GameObject("InputController");
        // A component added to an active object wakes at once, before its fields can be set.
        // Keeping the object off until the end lets the controller wake with its prefab in place.
        go.SetActive(false);
        var controller = go.AddComponent<InputController>();
        // Without this content the field keeps the value it had, and the controller is switched on
        // all the same.
        if (Content.Exists("PlayerInput")) controller.playerInputPrefab = Content.LoadTemplate("PlayerInput").GetComponent<PlayerInput>();
        go.SetActive(true);
    }

    // ---- tabs -------------------------------------------------------------------------------------

    void buildTabs(Transform root, Transform templates)
    {
        var panel = UIControls.CreateImage(root, "Tabs Panel", null, PanelFace, new Vector2(-420, 110), new Vector2(400, 360));
        panel.RaycastTarget = false;
        var hostRect = UIControls.CreateRect(panel.Transform, "Tab Host");
        // Off while the bar, the screens and the settings are put together. The SetActive(true)
        // near the end wakes the tab host when its fields are complete; moving that call up would
        // wake it half configured.
        hostRect.GameObject.SetActive(false);
        var title = UIControls.CreateLabel(hostRect, "Title", "", 24, TextAnchor.MiddleCenter, new Vector2(0, 155), new Vector2(380, 34));
        var navigationBar = title.GameObject.AddComponent<NavigationBar>();
        navigationBar.titleLabel = title;
        var barRect = UIControls.CreateRect(hostRect, "Tab Bar", new Vector2(0, 110), new Vector2(390, 44));
        var bar = barRect.GameObject.AddComponent<TabBar>();
        bar.allowCycle = true;
        var container = UIControls.CreateRect(hostRect, "Screens", new Vector2(0, -45), new Vector2(380, 250));

        string[] names = ["Home", "Shop", "List"];
        for (int i = 0; i < names.Length; i++)
        {
            // The tabs' centres come out at -130, 0 and 130, and with a width of 120 that leaves
            // gaps of 10.
            var face = UIControls.CreateImage(barRect, names[i] + " Tab", null, Color.White, new Vector2(-130 + 130 * i, -4), new Vector2(120, 40));
            var button = face.GameObject.AddComponent<UIButton>();
            button.TargetGraphic = face;
            button.Colors = buttonColors(TabFaces[i]);
            var label = UIControls.CreateLabel(face.Transform, "Text", names[i], 22);
            var item = face.GameObject.AddComponent<TabBarItem>();
            item.label = label;
            item.title = names[i];
            var tween = face.GameObject.AddComponent<TweenPosition>();
            // The target is worked out from where the tab stands now, 8 units higher, so the tab
            // has to be in its place before this line.
            tween.To = face.Transform.LocalPosition + new Vector3(0, 8, 0);
            tween.Duration = tween.RewindDuration = 0.15f;
            item.StackNavigationController = stackTemplate(templates, names[i], TabFaces[i]);
            // Home gets no badge. Shop's starts at 2 and List's at 0, and the second is kept in
            // listBadge for onPurchase to raise.
            if (i > 0)
            {
                var badge = badgeFor(face.Transform, i == 1 ? 2 : 0);
                item.Badge = badge;
                if (i == 1) ShopBadge = badge;
                else listBadge = badge;
            }
        }
        var host = hostRect.GameObject.AddComponent<TabBarController>();
        host.defaultTabBar = bar;
        host.defaultScreensContainer = container;
        host.defaultNavigationBar = navigationBar;
        host.screenAnimationType = TabBarScreenAnimationType.FadeFromBottom;
        host.persistBetweenSessions = true;
        host.tabBarIdentifier = "main";
        host.inputActionCyclePrevious = "PreviousTab";
        host.InputActionCycleNext = "NextTab";
        // From here on the host is live, so settings it reads on waking must come before this
        // line.
        hostRect.GameObject.SetActive(true);
        TabHost = host;
        Bar = bar;
    }

    /// <summary>
    /// Makes a tab's stack and its first screen side by side in the inactive holder. The screen
    /// isn't a child of the stack; the stack only refers to it as its default root.
    /// </summary>
    static StackNavigationController stackTemplate(Transform templates, string name, Color face)
    {
        var stackRect = UIControls.CreateRect(templates, name + "Stack");
        var stack = stackRect.GameObject.AddComponent<StackNavigationController>();
        stack.Title = name + " stack";
        stack.UseAnimations = false;
        var screenRect = UIControls.CreateRect(templates, name + "Screen");
        UIControls.CreateImage(screenRect, "Face", null, face).RaycastTarget = false;
        UIControls.CreateLabel(screenRect, "Text", $"{name}: the stack made on first selection", 20, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(360, 80));
        stack.defaultRootNavigationScreen = screenRect.GameObject.AddComponent<NavigationScreen>();
        return stack;
    }

    /// <summary>
    /// Builds a badge in two levels: the holder carries the badge component, and the mark inside it
    /// carries the image, the count and the animator. The badge can thus animate the mark while the
    /// holder keeps its place on the tab.
    /// </summary>
    TabBarItemBadge badgeFor(Transform tab, int count)
    {
        var holder = UIControls.CreateRect(tab, "Badge", new Vector2(52, 16), new Vector2(24, 24));
        var image = UIControls.CreateImage(holder, "Mark", null, UIControls.Accent, Vector2.Zero, new Vector2(24, 24));
        image.RaycastTarget = false;
        var text = UIControls.CreateLabel(image.Transform, "Count", count.ToString(CultureInfo.InvariantCulture), 16, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(24, 24));
        text.Color = Backdrop;
        var animator = image.GameObject.AddComponent<Animator>();
        // Without this content the animator simply has no controller; the badge is still built and
        // returned.
        if (Content.Exists("badge")) animator.Controller = Content.Load<AnimatorController>("badge");
        var badge = holder.GameObject.AddComponent<TabBarItemBadge>();
        badge.image = image;
        badge.animator = animator;
        badge.animationParameter = "Count";
        badge.shownOnStart = true;
        // The tab host is still switched off while badges are built, so Show is put off by a frame
        // to reach a badge that is awake. The label already holds the count, and a count of 0
        // needs no call.
        if (count > 0) CoroutineTween.CoroutineDelayedByFrameExecute(this, () => badge.Show(count));
        return badge;
    }

    /// <summary>Sets a tab badge's count: its animator shows it above 0 and hides it at 0.</summary>
    public static void SetBadge(TabBarItemBadge badge, int count)
    {
        // Inactive children are searched too, so the label is found and brought up to date even
        // while the badge is hidden.
        var label = badge.GetComponentInChildren<TextLabel>(includeInactive: true);
        if (label != null) label.Text = count.ToString(CultureInfo.InvariantCulture);
        if (count > 0) badge.Show(count);
        else badge.Hide(0);
    }

    // ---- wallet, shop and player -----------------------------------------------------------------

    void buildShop(Transform root, Transform templates)
    {
        var panel = UIControls.CreateImage(root, "Shop Panel", null, PanelFace, new Vector2(0, 110), new Vector2(400, 360));
        panel.RaycastTarget = false;
        var p = panel.Transform;
        UIControls.CreateLabel(p, "Coins Caption", "Wallet", 20, TextAnchor.MiddleLeft, new Vector2(-110, 155), new Vector2(160, 30));
        var walletLabel = UIControls.CreateLabel(p, "Wallet", "", 24, TextAnchor.MiddleRight, new Vector2(-20, 155), new Vector2(140, 30));
        walletLabel.Color = UIControls.Accent;
        // A wallet display already on this object is used as it is; otherwise one is added whose
        // type suits the running controller.
        var display = GetComponent<WalletLabel>();
        if (display == null) display = walletDisplayForHub();
        display.Currency = walletLabel;
        WalletDisplay = display;
        var counterLabel = UIControls.CreateLabel(p, "Counter", "0", 24, TextAnchor.MiddleRight, new Vector2(130, 155), new Vector2(100, 30));
        var counter = counterLabel.GameObject.AddComponent<UICurrency>();
        counter.textMesh = counterLabel;
        counter.animationDuration = 0.5f;
        Counter = counter;

        // Templates: a price label, a buy button, an item view.
        var priceRect = UIControls.CreateRect(templates, "Price", Vector2.Zero, new Vector2(160, 30));
        var price = priceRect.GameObject.AddComponent<ShopButtonCurrencyUI>();
        price.amountLabel = UIControls.CreateLabel(priceRect, "Amount", "", 18, TextAnchor.MiddleRight, new Vector2(-52, 0), new Vector2(50, 30));
        price.currencyLabel = UIControls.CreateLabel(priceRect, "Name", "", 11, TextAnchor.MiddleLeft, new Vector2(30, 0), new Vector2(106, 30));

        var buyFace = UIControls.CreateImage(templates, "Buy", null, Color.White, Vector2.Zero, new Vector2(170, 36));
        var buyButton = buyFace.GameObject.AddComponent<UIButton>();
        buyButton.TargetGraphic = buyFace;
        buyButton.Colors = buttonColors(UIControls.Face);
        var prices = UIControls.CreateRect(buyFace.Transform, "Prices");
        var row = prices.GameObject.AddComponent<HorizontalLayoutGroup>();
        fixedLayout(row);
        row.ChildAlignment = TextAnchor.MiddleCenter;
        var shopButton = buyFace.GameObject.AddComponent<ShopButton>();
        shopButton.button = buyButton;
        shopButton.currenciesContainer = prices;
        // The templates nest from the inside out: the buy button refers to the price, the item
        // view to the button, and the item list to the item view. Each has to exist before the
        // next can point to it.
        shopButton.currencyUIPrefab = price;

        var itemRect = UIControls.CreateRect(templates, "Item", Vector2.Zero, new Vector2(380, 40));
        var itemView = itemRect.GameObject.AddComponent<ShopItemUI>();
        itemView.titleTextMesh = UIControls.CreateLabel(itemRect, "Name", "", 16, TextAnchor.MiddleLeft, new Vector2(-90, 0), new Vector2(190, 40));
        itemView.buttonsContainer = UIControls.CreateRect(itemRect, "Buttons", new Vector2(100, 0), new Vector2(170, 36));
        itemView.shopButtonPrefab = shopButton;

        var shopRect = UIControls.CreateRect(p, "Shop", new Vector2(0, 40), new Vector2(380, 170));
        var list = UIControls.CreateRect(shopRect, "Items", new Vector2(0, -10), new Vector2(380, 140));
        var column = list.GameObject.AddComponent<VerticalLayoutGroup>();
        fixedLayout(column);
        column.Spacing = 4;
        column.ChildAlignment = TextAnchor.UpperCenter;
        var items = list.GameObject.AddComponent<ShopItemsContainer>();
        items.container = list;
        items.shopItemUiPrefab = itemView;
        var shop = shopRect.GameObject.AddComponent<ShopCategoryUI>();
        shop.itemsContainer = items;
        shop.titleTextMesh = UIControls.CreateLabel(shopRect, "Category", "", 16, TextAnchor.MiddleCenter, new Vector2(0, 75), new Vector2(380, 22));
        // Only stored here. Start passes it to Setup, and with an empty id the shop stays
        // unfilled.
        shop.categoryId = ShopCategory;
        Shop = shop;

        // Player panels: coins and health.
        CurrencyPanel = panel.GameObject.AddComponent<PlayerCurrencyPanel>();
        var adjust = new[] { ("+100", 100), ("-50", -50), ("Reset", 0) };
        for (int i = 0; i < adjust.Length; i++)
        {
            // Taken apart inside the loop, so each listener keeps its own amount: 100, -50 and 0.
            // The buttons' centres fall at -125, 0 and 125.
            var (text, amount) = adjust[i];
            var b = smallButton(p, text, new Vector2(-125 + 125 * i, -90), new Vector2(110, 36));
            b.OnClick.AddListener(_ => CurrencyPanel!.AdjustCurrency(amount));
        }
        UIControls.CreateLabel(p, "Health Caption", "Health min / value / max", 16, TextAnchor.MiddleCenter, new Vector2(0, -125), new Vector2(380, 22));
        var resource = panel.GameObject.AddComponent<PlayerResourcePanel>();
        resource.minInput = inputField(p, "Min", new Vector2(-125, -155));
        resource.valueInput = inputField(p, "Value", new Vector2(0, -155));
        resource.maxInput = inputField(p, "Max", new Vector2(125, -155));
        // The panel hears of a value when editing ends, not on each key, so a half-typed number
        // isn't passed on.
        resource.minInput.OnEndEdit.AddListener(resource.OnMinValueChanged);
        resource.valueInput.OnEndEdit.AddListener(resource.OnValueChanged);
        resource.maxInput.OnEndEdit.AddListener(resource.OnMaxValueChanged);
        ResourcePanel = resource;
    }

    /// <summary>The wallet display bound to the running main controller's types (the default ones without a hub).</summary>
    WalletLabel walletDisplayForHub()
    {
        var type = typeof(DefaultWalletUI);
        // Climbs from the controller's own type through its base types until it meets one made
        // from MainController<,,,>, whose four type arguments then complete WalletUI<,,,>. A plain
        // class derived from it is passed over at the first step and its base matches at the
        // second. With no controller the loop doesn't run and the default type stands.
        for (var t = MainControllerBase.Instance.OrNull()?.GetType(); t != null; t = t.BaseType)
        {
            // IsGenericType has to be asked first, since GetGenericTypeDefinition throws on a type
            // that isn't generic.
            if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(MainController<,,,>)) continue;
            type = typeof(WalletUI<,,,>).MakeGenericType(t.GetGenericArguments());
            break;
        }
        return (WalletLabel)GameObject.AddComponent(type);
    }

    /// <summary>
    /// Makes a layout group place its children without resizing them, so the sizes given when they
    /// were created, such as 170 by 36 for the buy button, still hold.
    /// </summary>
    static void fixedLayout(HorizontalOrVerticalLayoutGroup group)
    {
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
    }

    static InputField inputField(Transform parent, string name, Vector2 position)
    {
        var face = UIControls.CreateImage(parent, name, null, Color.White, position, new Vector2(110, 32));
        var field = face.GameObject.AddComponent<InputField>();
        field.TargetGraphic = face;
        field.Colors = buttonColors(new Color(0.08f, 0.1f, 0.17f));
        field.TextComponent = UIControls.CreateLabel(face.Transform, "Text", "", 18);
        return field;
    }

    // ---- list ----------------------------------------------------------------------------------------

    void buildList(Transform root)
    {
        var view = UIControls.CreateScrollView(root, "List", null, new Vector2(420, 140), new Vector2(400, 300));
        for (int i = 1; i <= 14; i++)
        {
            // The position is zero because the scroll view's content lays out its rows; the layout
            // element below gives it the height to work with.
            var b = smallButton(view.Content!, $"Row {i}", Vector2.Zero, new Vector2(340, 40));
            var e = b.GameObject.AddComponent<LayoutElement>();
            e.MinHeight = e.PreferredHeight = 40;
            Rows.Add(b.RectTransform);
            // Put on the first row alone: there is one selection, and several rows asking for it
            // after a device switch would compete.
            if (i == 1) b.GameObject.AddComponent<SelectOnInputDeviceSwitch>();
        }
        var scroller = view.GameObject.AddComponent<ScrollRectScrollable>();
        scroller.controllerActionsVertical.Add("UI/ScrollVertical");
        scroller.controlSchemeSpecific = true;
        // The schemes combine as flags. Touch is left out, so the list follows the selection for
        // gamepad and for keyboard and mouse only.
        scroller.scrollToSelectedChildForControlScheme = ControlScheme.GamePad | ControlScheme.KeyboardMouse;
        Scroller = scroller;
        var center = smallButton(root, "Center row 9", new Vector2(320, -40), new Vector2(190, 36));
        center.OnClick.AddListener(_ => centerRow(9));
        var focus = smallButton(root, "Focus row 14", new Vector2(520, -40), new Vector2(190, 36));
        focus.OnClick.AddListener(_ => focusRow(14));
    }

    /// <summary>Scrolls the list to put the row (1-based) in the middle, with the short eased move.</summary>
    public void centerRow(int row)
    {
        // There is no scroller before Awake has built the list, and the call then does nothing.
        // Rows 1 to 14 map to indices 0 to 13; another number throws.
        if (Scroller == null) return;
        // The method belongs to the scroller and stays set after the call, so this and focusRow
        // both choose theirs before they scroll.
        Scroller.scrollMethod = ScrollMethod.Center;
        Scroller.ScrollToAnimated(Rows[row - 1]);
    }

    /// <summary>Scrolls the list just far enough to show the row (1-based), with the short eased move.</summary>
    public void focusRow(int row)
    {
        // The same limits as in centerRow: nothing happens without a scroller, and the row must be
        // 1 to 14.
        if (Scroller == null) return;
        Scroller.scrollMethod = ScrollMethod.Focus;
        Scroller.ScrollToAnimated(Rows[row - 1]);
    }

    // ---- safe area -----------------------------------------------------------------------------------

    void buildSafeArea()
    {
        var go = new GameObject("Safe Area Canvas", typeof(Canvas));
        go.Transform.SetParent(Transform, false);
        var canvas = go.GetComponent<Canvas>()!;
        // One canvas unit is two screen pixels here, so the left mark of 66 units covers 132
        // pixels and the bottom mark of 31.5 covers 63.
        canvas.ScaleFactor = 2f;
        canvas.SortingOrder = 1;
        SafeCanvas = canvas;
        var root = canvas.Transform;
        var left = UIControls.CreateImage(root, "Unsafe Left", null, Unsafe);
        // The anchors span the full height, so the size adds 66 in width and nothing in height.
        // The bottom mark does the same across the width.
        corner(left.RectTransform, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(66, 0));
        left.RaycastTarget = false;
        var bottom = UIControls.CreateImage(root, "Unsafe Bottom", null, Unsafe);
        corner(bottom.RectTransform, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, 31.5f));
        bottom.RaycastTarget = false;
        var unsafeMarks = new[] { left.GameObject, bottom.GameObject };

        var methods = new[] { (SafeAreaRectTransform.AdjustmenMethod.Move, BarMove), (SafeAreaRectTransform.AdjustmenMethod.Pad, BarPad), (SafeAreaRectTransform.AdjustmenMethod.Compress, BarCompress) };
        for (int i = 0; i < methods.Length; i++)
        {
            var (method, colour) = methods[i];
            // The bars sit at y 89, 62 and 35, 22 high with gaps of 5. The lowest stays 3.5 units
            // above the bottom mark, but with x at 0 they start inside the left one, which is what
            // the three methods have to resolve.
            var position = new Vector2(0, 89 - 27 * i);
            // The ghost takes the bar's starting rectangle and has no safe area component, so it
            // stays put and shows how far the bar was shifted or resized. Made first, it lies
            // behind the bar.
            var ghost = UIControls.CreateImage(root, method + " Scene", null, Ghost);
            corner(ghost.RectTransform, Vector2.Zero, Vector2.Zero, position, new Vector2(150, 22));
            ghost.RaycastTarget = false;
            var bar = UIControls.CreateImage(root, method.ToString(), null, colour);
            corner(bar.RectTransform, Vector2.Zero, Vector2.Zero, position, new Vector2(150, 22));
            bar.RaycastTarget = false;
            var label = UIControls.CreateLabel(bar.Transform, "Text", method.ToString(), 10);
            label.Color = Backdrop;
            var safe = bar.GameObject.AddComponent<SafeAreaRectTransform>();
            safe.safeAreaLeft = 1;
            safe.Method = method;
            SafeBars.Add(safe);
        }
        // This switch is static and so outlasts the component; OnDestroy turns it off again.
        DebugHelper.AddSafeArea = SafeAreaTest;
        foreach (var mark in unsafeMarks) mark.SetActive(SafeAreaTest);
        safeMarks = unsafeMarks;
    }

    /// <summary>
    /// Empty rather than null until buildSafeArea fills it, so SetSafeAreaTest can loop over it at
    /// any time.
    /// </summary>
    GameObject[] safeMarks = [];

    /// <summary>
    /// Places a rectangle by its lower left corner, which the zero pivot makes the point that
    /// position refers to. Where the two anchors differ on an axis, the size is added to the
    /// stretched length; where they agree, it is the length itself.
    /// </summary>
    static void corner(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
    }

    /// <summary>Switches the test safe area on or off and has the handler report the change.</summary>
    public void SetSafeAreaTest(bool on)
    {
        // The switch comes before the check, so that the handler looks at the new state and not
        // the old one.
        DebugHelper.AddSafeArea = on;
        foreach (var mark in safeMarks) if (mark != null) mark.SetActive(on);
        if (SafeCanvas != null) SafeAreaHandler.Instance.CheckSafeArea(SafeCanvas.ScaleFactor);
    }

    // ---- prompts, orientation, swap ------------------------------------------------------------------

    void buildBottomRight(Transform root)
    {
        // The three prompts lie on the same spot, so they depend on their toggles to leave only
        // the one for the current scheme visible. The two orientation labels below work in the
        // same way.
        var prompts = new[] { (ControlScheme.GamePad, "Gamepad: A selects, LB/RB cycle tabs"), (ControlScheme.KeyboardMouse, "Keyboard: Q/E cycle tabs, the mouse clicks"), (ControlScheme.Touch, "Touch: tap a tab") };
        foreach (var (scheme, text) in prompts)
        {
            var label = UIControls.CreateLabel(root, scheme + " Prompt", text, 18, TextAnchor.MiddleCenter, new Vector2(380, -95), new Vector2(460, 26));
            var toggle = label.GameObject.AddComponent<InputDeviceToggle>();
            toggle.Scheme = scheme;
            toggle.ActiveForScheme = true;
            Prompts.Add(toggle);
        }
        foreach (var (orientation, text) in new[] { (OrientationToggle.ActiveOrientation.Landscape, "Landscape window"), (OrientationToggle.ActiveOrientation.Portrait, "Portrait window") })
        {
            var label = UIControls.CreateLabel(root, orientation + " Label", text, 18, TextAnchor.MiddleCenter, new Vector2(380, -130), new Vector2(300, 26));
            var toggle = label.GameObject.AddComponent<OrientationToggle>();
            toggle.activeOrientation = orientation;
            OrientationLabels.Add(toggle);
        }
        orientationSize = UIControls.CreateLabel(root, "Window Size", "", 14, TextAnchor.MiddleCenter, new Vector2(380, -155), new Vector2(300, 20));
        SwapButton = smallButton(root, "Swap confirm and back", new Vector2(260, -200), new Vector2(240, 40));
        // The helper is looked up at the time of the click, and if there is none the click does
        // nothing.
        SwapButton.OnClick.AddListener(_ => InputDeviceHelper.Instance.OrNull()?.ApplySwitchedSubmit());
        var safe = smallButton(root, "Test safe area", new Vector2(510, -200), new Vector2(220, 40));
        // Reads the switch when clicked and turns it round, so the button stays right after
        // SetSafeAreaTest was called from elsewhere.
        safe.OnClick.AddListener(_ => SetSafeAreaTest(!DebugHelper.AddSafeArea));
    }

    void buildCursor()
    {
        // The high sorting order keeps the pointer in front of the safe area canvas, which uses 1,
        // and of the demo's own canvas.
        var canvas = UIControls.CreateCanvas("Cursor Canvas", new Vector2(1280, 720), sortingOrder: 100);
        canvas.Transform.SetParent(Transform, false);
        // Fixed mode stops the canvas from scaling with the window, so the pointer isn't enlarged
        // or shrunk along with the rest of the interface.
        canvas.GetComponent<CanvasScaler>()!.Mode = CanvasScaleMode.Fixed;
        var cursorRect = UIControls.CreateRect(canvas.Transform, "Cursor", Vector2.Zero, new Vector2(16, 16));
        // Anchored to the lower left corner, so positions count from there. The pivot at the
        // image's top left makes it hang down and to the right of the point it marks.
        cursorRect.AnchorMin = cursorRect.AnchorMax = Vector2.Zero;
        cursorRect.Pivot = new Vector2(0, 1);
        var menuImage = UIControls.CreateImage(cursorRect, "Menu Pointer", null, UIControls.Accent, Vector2.Zero, new Vector2(16, 16));
        // Neither pointer image may take hits: they lie under the mouse on the topmost canvas and
        // would catch the clicks meant for the buttons.
        menuImage.RaycastTarget = false;
        var playImage = UIControls.CreateImage(cursorRect, "Play Pointer", null, new Color(1f, 0.35f, 0.35f), Vector2.Zero, new Vector2(10, 10));
        playImage.RaycastTarget = false;
        var cursor = canvas.GameObject.AddComponent<CanvasMouseCursor>();
        cursor.canvas = canvas;
        cursor.transformCursor = cursorRect;
        cursor.imageUI = menuImage;
        cursor.imageInGame = playImage;
        SoftwareCursor = cursor;
    }

    // ---- frame ---------------------------------------------------------------------------------------

    protected override void Start()
    {
        // An empty category skips the set-up. This waits for Start because the fields of the shop
        // views are filled in during Awake.
        if (Shop != null && !string.IsNullOrEmpty(Shop.categoryId))
            Shop.Setup(Shop.categoryId, ShopSystem.Instance.Record, ShopSystem.Instance.Wallet);
        if (SafeCanvas != null) SafeAreaHandler.Instance.CheckSafeArea(SafeCanvas.ScaleFactor);
        ShopSystem.PurchaseComplete += onPurchase;
    }

    /// <summary>
    /// The purchase event and the safe area switch are static: left alone, the event would go on
    /// calling this object and the test margins would stay on for the next scene. The helper can be
    /// gone already, hence its check.
    /// </summary>
    protected override void OnDestroy()
    {
        if (helper != null) helper.ControlSchemeChanged -= onScheme;
        ShopSystem.PurchaseComplete -= onPurchase;
        DebugHelper.AddSafeArea = false;
    }

    void onScheme(ControlScheme scheme) => reports++;

    void onPurchase(ShopSystem.PurchaseResult result, string id)
    {
        // Only a purchase that went through counts. The number is raised before it is shown, so
        // the first success puts 1 on the badge.
        if (result != ShopSystem.PurchaseResult.Success || listBadge == null) return;
        SetBadge(listBadge, ++badgeCount);
    }

    protected override void Update()
    {
        // Without a helper the scheme is 0, which is none of the named values the prompts use.
        var scheme = helper != null ? helper.CurrentScheme : 0;
        var submit = submitPath();
        // The submit path is compared by reference. The same object can't hold another text, so no
        // change slips by, and an equal text in a new object only leads to a rewrite.
        if (status != null && (scheme != shownScheme || reports != shownReports || Cursor.Visible != shownCursor || !ReferenceEquals(submit, shownSubmit)))
        {
            shownScheme = scheme;
            shownReports = reports;
            shownCursor = Cursor.Visible;
            shownSubmit = submit;
            status.Text = $"Scheme: {scheme} · reports: {reports} · system cursor: {(Cursor.Visible ? "shown" : "hidden")} · Submit: {submit}";
        }
        // The remembered size starts at 0 by 0, so the first frame with a real window writes the
        // label.
        if (orientationSize != null && (Screen.Width != shownWidth || Screen.Height != shownHeight))
        {
            shownWidth = Screen.Width;
            shownHeight = Screen.Height;
            orientationSize.Text = $"window {shownWidth} x {shownHeight}";
        }
    }

    InputAction? submitAction;

    /// <summary>
    /// Looks the action up until it is found, then keeps it in submitAction; while the helper, its
    /// player input or the actions are missing, it tries again on the next frame. The first
    /// binding's effective path is read anew each time, so a swap of confirm and back reaches the
    /// status line. With no action or no binding the result is empty.
    /// </summary>
    string submitPath()
    {
        if (submitAction == null)
        {
            var actions = helper != null ? helper.PlayerInput.OrNull()?.Actions : null;
            submitAction = actions?.FindAction("UI/Submit");
        }
        return submitAction != null && submitAction.Bindings.Count > 0 ? submitAction.Bindings[0].EffectivePath : "";
    }

    /// <summary>
    /// Derives the hover and press colours from the normal one by scaling its channels: a red of
    /// 0.2 becomes 0.25 when highlighted and 0.16 when pressed. The selected and disabled colours
    /// are the same for all callers.
    /// </summary>
    static ColorBlock buttonColors(Color normal)
    {
        var colors = ColorBlock.Default;
        colors.Normal = normal;
        colors.Highlighted = normal * 1.25f;
        colors.Pressed = normal * 0.8f;
        colors.Selected = UIControls.Accent;
        colors.Disabled = new Color(0.25f, 0.25f, 0.3f);
        colors.FadeDuration = 0.1f;
        return colors;
    }

    /// <summary>
    /// The text serves as the object's name as well as its label. The face is white so that the
    /// state colours, applied through TargetGraphic, come out unmixed.
    /// </summary>
    static UIButton smallButton(Transform parent, string text, Vector2 position, Vector2 size)
    {
        var image = UIControls.CreateImage(parent, text, null, Color.White, position, size);
        var button = image.GameObject.AddComponent<UIButton>();
        button.TargetGraphic = image;
        button.Colors = buttonColors(UIControls.Face);
        UIControls.CreateLabel(image.Transform, "Text", text, 18);
        return button;
    }
}
