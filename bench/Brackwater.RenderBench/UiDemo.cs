/*
 * Build fills one canvas with sample widgets, and RunWindow shows that canvas in a Raylib window
 * and saves the final picture. Widgets are placed by a size and an offset within their parent, so
 * those in the panel or a list row move with it. RunWindow depends on its order: the window opens
 * before anything is drawn, each frame sets the canvas size, steps the runtime and then paints,
 * and the picture is taken before the painter and the window are released.
 */
using System.Numerics;
using Brackwater.Engine;
using Brackwater.Engine.Raylib.UI;
using Brackwater.Engine.UI;
using Raylib_cs;
using Color = Brackwater.Engine.Color;
using RL = Raylib_cs.Raylib;

namespace Brackwater.RenderBench;

/// <summary>
/// A sample screen with every widget in the theme, for looking at the painter's output:
/// a mission-complete panel, a level list in a scroll view, a HUD row of icon buttons, a
/// progress slider and radial fills.
/// </summary>
public static class UiDemo
{
    public static void Build()
    {
        var canvas = UiBuilder.CreateCanvas("Demo Canvas");
        var root = canvas.Transform;

        var dim = UiBuilder.CreateImage("Dim", root, null, UiTheme.Dim, Vector2.Zero);
        dim.RectTransform.Stretch();

        var panel = UiBuilder.CreatePanel("Complete Panel", root, new Vector2(820, 640), new Vector2(-380, 0));
        var title = UiBuilder.CreateLabel("Title", panel.Transform, "Mission Complete!", UiTheme.TitleSize, UiTheme.PrimaryDark, new Vector2(760, 110), new Vector2(0, 230), bold: true);
        // Best fit lets the text shrink to its box, and the maximum on the next line keeps it from
        // growing past the theme's title size.
        title.BestFit = true;
        title.MaxFontSize = (int)UiTheme.TitleSize;
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and sits 20 higher than its neighbours. The first two take
            // the accent colour and the third the locked one, so both looks are on show.
            var star = UiBuilder.CreateImage("Star " + i, panel.Transform, SpriteFactory.Standard(UiIcon.Star), i < 2 ? UiTheme.Accent : UiTheme.Locked, new Vector2(i == 1 ? 150 : 120), new Vector2((i - 1) * 160, i == 1 ? 100 : 80));
            star.PreserveAspect = true;
        }

        UiBuilder.CreateImage("Coin", panel.Transform, SpriteFactory.Standard(UiIcon.Coin), Color.White, new Vector2(84), new Vector2(-90, -30));
        UiBuilder.CreateLabel("Cash", panel.Transform, "+ 250 $", UiTheme.HeadingSize, UiTheme.Text, new Vector2(300, 80), new Vector2(80, -30), bold: true);
        UiBuilder.CreateLabel("Body", panel.Transform, "You sneaked past the watcher without being seen. The next level is open.", UiTheme.SmallSize, UiTheme.TextMuted, new Vector2(700, 90), new Vector2(0, -120));
        UiBuilder.CreateButton("Next", panel.Transform, "Next Level", new Vector2(170, -240), UiTheme.Success, new Vector2(340, 110));
        UiBuilder.CreateButton("Restart", panel.Transform, "Restart", new Vector2(-190, -240), UiTheme.Secondary, new Vector2(300, 110));

        // The content height is ten rows at a pitch of 130, or 1300, against a view 700 high, so
        // there is something to scroll. The row count and pitch are repeated in the loop and must
        // change with it.
        var list = UiBuilder.CreateScrollView("Levels", root, new Vector2(560, 700), new Vector2(520, -30), 10 * 130);
        for (int i = 0; i < 10; i++)
        {
            bool locked = i > 3;
            var item = UiBuilder.CreateImage("Level " + i, list.Content!.Transform, SpriteFactory.Standard("panel-small"), locked ? UiTheme.Locked : UiTheme.Panel, new Vector2(500, 110));
            // Anchoring to the top centre makes the offsets count down from the top of the
            // content. Row 0 is at -70 and row 9 at -1240; with a centred pivot and a height of
            // 110, the last row ends at -1295, just inside the 1300.
            item.RectTransform.AnchorMin = item.RectTransform.AnchorMax = new Vector2(0.5f, 1);
            item.RectTransform.AnchoredPosition = new Vector2(0, -70 - (i * 130));
            var name = UiBuilder.CreateLabel("Name", item.Transform, "Level " + (i + 1), UiTheme.BodySize, locked ? UiTheme.TextLight : UiTheme.Text, new Vector2(300, 90), new Vector2(-60, 0), bold: true);
            name.Alignment = TextAlignment.MiddleLeft;
            UiBuilder.CreateImage("Mark", item.Transform, SpriteFactory.Standard(locked ? UiIcon.Lock : UiIcon.Check), locked ? UiTheme.TextLight : UiTheme.Success, new Vector2(64), new Vector2(190, 0));
        }

        UiIcon[] icons = [UiIcon.Pause, UiIcon.Home, UiIcon.Restart, UiIcon.Gear, UiIcon.Speaker, UiIcon.Skip, UiIcon.Next, UiIcon.Play];
        for (int i = 0; i < icons.Length; i++)
        {
            var b = UiBuilder.CreateIconButton(icons[i].ToString(), root, icons[i], new Vector2(-840 + (i * 150), 440), i % 2 == 0 ? UiTheme.Secondary : UiTheme.Primary, 112);
            // Play alone is switched off, so the disabled look appears beside the normal ones.
            b.Interactable = icons[i] != UiIcon.Play;
        }

        UiIcon[] small = [UiIcon.ArrowLeft, UiIcon.ArrowRight, UiIcon.ArrowUp, UiIcon.ArrowDown, UiIcon.Cross, UiIcon.Dots, UiIcon.Hand, UiIcon.Lock, UiIcon.Check];
        for (int i = 0; i < small.Length; i++)
        {
            UiBuilder.CreateImage("Small " + i, root, SpriteFactory.Standard(small[i]), UiTheme.Panel, new Vector2(64), new Vector2(340 + (i * 70), 440));
        }

        var slider = UiBuilder.CreateSlider("Loading", root, new Vector2(820, 36), new Vector2(-380, -440));
        slider.Value = 0.62f;
        // This text is fixed and not read from the slider, so it has to be changed together with
        // the 0.62 above.
        UiBuilder.CreateLabel("Percent", root, "62%", UiTheme.BodySize, UiTheme.TextLight, new Vector2(200, 60), new Vector2(100, -390), bold: true).DropShadow = true;

        for (int i = 0; i < 3; i++)
        {
            var back = UiBuilder.CreateImage("Timer Back " + i, root, SpriteFactory.Standard("circle"), new Color(1, 1, 1, 0.25f), new Vector2(110), new Vector2(150 + (i * 140), -440));
            back.RaycastTarget = false;
            // Has the same size and place as the faint circle made before it, which shows through
            // where the fill is missing. The three amounts are 0.25, 0.55 and 0.85.
            var fill = UiBuilder.CreateImage("Timer " + i, root, SpriteFactory.Standard("circle"), i == 2 ? UiTheme.Danger : UiTheme.Accent, new Vector2(110), new Vector2(150 + (i * 140), -440));
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Radial360;
            fill.FillOrigin = FillOrigin.Top;
            fill.FillAmount = 0.25f + (i * 0.3f);
        }
    }

    /// <summary>Opens a window, shows the sample screen for some frames and saves a screenshot.</summary>
    public static void RunWindow(string screenshotFile, int frames = 30, int width = 1280, int height = 720)
    {
        // Raylib reads this flag when it creates the window, so setting it after InitWindow would
        // not turn on multisampling.
        RL.SetConfigFlags(ConfigFlags.Msaa4xHint);
        RL.InitWindow(width, height, "UI sample");
        RL.SetTargetFPS(60);
        Build();
        for (int f = 0; f < frames && !RL.WindowShouldClose(); f++)
        {
            Canvas.ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
            // A fixed step ties animation to the number of frames rather than to the machine's
            // speed. The canvas size is set just before, so the step works with the current window
            // size.
            Runtime.Step(1f / 60f);
            RL.BeginDrawing();
            RL.DrawRectangleGradientV(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight(), new Raylib_cs.Color(120, 196, 235, 255), new Raylib_cs.Color(176, 226, 160, 255));
            UiPainter.Draw(RL.GetScreenWidth(), RL.GetScreenHeight());
            RL.EndDrawing();
        }

        // Reads back what was drawn, also when the window was closed before all frames were shown.
        // The image is held in main memory and has to be unloaded here.
        var image = RL.LoadImageFromScreen();
        RL.ExportImage(image, screenshotFile);
        RL.UnloadImage(image);
        // Must come before CloseWindow, which destroys the graphics context that the painter's
        // resources belong to.
        UiPainter.Unload();
        RL.CloseWindow();
    }
}
