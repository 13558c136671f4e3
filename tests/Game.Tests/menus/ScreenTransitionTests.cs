using Brackwater.Engine.UI;

namespace Brackwater.Game.Tests.Menus;

/// <summary>
/// The cover a menu screen opens under leaves cleanly: its caption is gone before the cover
/// turns see-through, and when the transition ends nothing of it is drawn at all.
/// </summary>
public class ScreenTransitionTests : MenuContentTest
{
    private static bool UnderPreloader(Graphic graphic)
    {
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.Name == "Preloader")
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>What the preloader draws this frame: its cover's alpha and its brightest caption's, or null when it draws nothing.</summary>
    private static (float Cover, float Caption)? Drawn()
    {
        float cover = -1f, caption = 0f;
        foreach (var item in Runtime.System<UiSystem>().DrawList)
        {
            if (!UnderPreloader(item.Graphic))
            {
                continue;
            }

            float alpha = item.GroupAlpha * item.Graphic.DrawColor.a;
            if (item.Graphic is Label)
            {
                caption = MathF.Max(caption, alpha);
            }
            else
            {
                cover = MathF.Max(cover, alpha);
            }
        }

        return cover < 0f && caption == 0f ? null : (cover, caption);
    }

    [Theory]
    [InlineData("MainMenu", "Brackwater")]
    [InlineData("LevelSelection", "Levels")]
    public void TheOpeningCoverTakesItsCaptionAwayBeforeTheScreenShowsThrough(string scene, string caption)
    {
        Load(scene);
        var cover = Find<Preloader>();
        Assert.Contains(cover.GetComponentsInChildren<Label>(), l => l.Text == caption);

        int framesDrawn = 0, framesSeeThrough = 0;
        bool captionSeen = false;
        for (int frame = 0; frame < 90; frame++)
        {
            Frames(1);
            if (Drawn() is not { } drawn)
            {
                continue;
            }

            framesDrawn++;
            captionSeen |= drawn.Caption > 0.9f;
            if (drawn.Cover < 0.99f)
            {
                framesSeeThrough++;
                Assert.True(drawn.Caption < 0.01f, $"frame {frame}: the caption '{caption}' is drawn at alpha {drawn.Caption} over a cover at {drawn.Cover}");
            }
        }

        // It was a transition: shown with its caption first, then uncovering over several frames.
        Assert.True(captionSeen, "the caption never showed");
        Assert.InRange(framesSeeThrough, 20, framesDrawn);

        // Ended: nothing of the cover is drawn and it no longer takes the pointer.
        Frames(2);
        Assert.Null(Drawn());
        Assert.False(cover.Object.ActiveInHierarchy);
    }
}
