/*
 * Builds a menu in code and times its frames twice, first with the panel resized before each step
 * and then with it left alone. Build returns the panel so that Run can change its width, along
 * with the element count for the heading. Measure wraps the optional change and the engine step in
 * one timed callback, so the difference between the two lines is the cost of reacting to a new
 * width.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Bench;

/// <summary>
/// Frame cost of a menu of 200 interface elements (40 rows of a panel, a wrapped label, a button with its label and
/// an icon, in vertical and horizontal layout groups) with the null device: once with the menu's width changing every
/// frame, so every row is laid out again, every label re-wrapped and every mesh rebuilt, and once unchanged.
/// </summary>
static class UIBenchmark
{
    const int Rows = 40, WarmUp = 120, Frames = 600;

    public static void Run()
    {
        EngineHost.Start(new HostOptions { StartScene = "", ContentRoot = "content", Screen = (1280, 720) });
        try
        {
            var (panel, elements) = Build();
            for (int i = 0; i < WarmUp; i++) EngineHost.Step();
            Console.WriteLine($"UI: a menu of {elements} elements, {Frames} frames after {WarmUp} warm-up frames, 1280 x 720, null device");
            int frame = 0;
            Console.WriteLine(Measure("relayout", () =>
            {
                frame++;
                // The width swings between 500 and 900 around 700, about once every 126 frames,
                // while the height stays fixed.
                panel.SizeDelta = new Vector2(700 + 200 * MathF.Sin(frame * 0.05f), 680);
            }));
            // The resize and the layout it causes are worked off in untimed frames, so the
            // unchanged case starts from a settled menu.
            panel.SizeDelta = new Vector2(700, 680);
            for (int i = 0; i < WarmUp; i++) EngineHost.Step();
            Console.WriteLine(Measure("unchanged", null));
        }
        finally
        {
            EngineHost.Shutdown();
        }
    }

    static FrameStats Measure(string name, Action? change)
    {
        // The change runs inside the timed callback, so setting the size counts too; with null
        // only the step is timed.
        return FrameStats.Time(name, Frames, _ =>
        {
            change?.Invoke();
            EngineHost.Step();
        });
    }

    static (RectTransform Panel, int Elements) Build()
    {
        var canvas = UIControls.CreateCanvas("Bench Canvas", new Vector2(1280, 720));
        var panel = UIControls.CreateImage(canvas.Transform, "Panel", null, new Color(0.1f, 0.12f, 0.2f), Vector2.Zero, new Vector2(700, 680));
        var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 2;
        // Rows keep their preferred height instead of being stretched: 40 x 15 plus 39 gaps of 2
        // is 678, which fits the panel's 680.
        column.ChildForceExpandHeight = false;
        int elements = 1;
        for (int r = 0; r < Rows; r++)
        {
            var row = UIControls.CreateImage(panel.Transform, "Row" + r, null, new Color(0.2f, 0.25f, 0.4f), Vector2.Zero, new Vector2(10, 15));
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 15;
            var line = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            line.Spacing = 4;
            var label = UIControls.CreateLabel(row.Transform, "Label", $"Row {r}: a label long enough to wrap when the menu narrows", 12, TextAnchor.MiddleLeft);
            // Spare width is weighted 3 to 1 against the button below, so a change of panel width
            // reaches the label and makes it wrap anew.
            label.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 3;
            var button = UIControls.CreateButton(row.Transform, "Button", "Go");
            button.GetComponentInChildren<TextLabel>()!.FontSize = 12;
            button.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
            var icon = UIControls.CreateImage(row.Transform, "Icon", null, Color.White, Vector2.Zero, new Vector2(15, 15));
            icon.Type = ImageType.Filled;
            // Gives each icon its own fill, from 0.25 in row 0 through 0.625 in row 20 to about
            // 0.98 in row 39. The float factor comes first, so the division is not an integer one.
            icon.FillAmount = 0.25f + 0.75f * r / Rows;
            icon.GameObject.AddComponent<LayoutElement>().PreferredWidth = 15;
            // Row, label, button, the button's own label and icon; keep this in step with what the
            // loop creates.
            elements += 5;
        }
        // The count began at 1 for the panel, which is taken off again: 201 - 1 = 200.
        return ((RectTransform)panel.Transform, elements - 1);
    }
}
