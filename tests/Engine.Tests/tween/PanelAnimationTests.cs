/*
 * Tests PanelAnimation, the component that scales, fades or slides a UI object between a start
 * state and its rest state. Most tests build panels through the Panels and Add helpers, start them
 * by restart calls, step whole frames and read the transform or the alpha. A frame advances 1/60
 * s, so the helper's default half second takes 30 frames, and with its linear ease 15 frames show
 * the midpoint. The rest state of a panel must survive every way of starting, interrupting or
 * hiding it.
 */
using Brackwater.Engine.Tween;

namespace Brackwater.Engine.Tests.Tween;

public class PanelAnimationTests : EngineTest
{
    /// <summary>
    /// Linear ease makes the expected values plain fractions of the elapsed time, and autoPlay is
    /// off by default so that a test decides when the animation starts.
    /// </summary>
    private static PanelAnimation Add(SceneObject o, string id, PanelAnimationKind kind, float duration = 0.5f, bool autoPlay = false)
    {
        var p = o.AddComponent<PanelAnimation>();
        p.Id = id;
        p.Kind = kind;
        p.Duration = duration;
        p.Ease = Ease.Linear;
        p.AutoPlay = autoPlay;
        return p;
    }

    /// <summary>Loads a scene of panels; each is configured before its scene wakes, as content would be.</summary>
    private static SceneObject[] Panels(params (string Name, Vector3 Scale, Action<SceneObject> Fill)[] descs)
    {
        var made = new SceneObject[descs.Length];
        // At least one description is needed, since the scene name uses the first. The array is
        // filled inside the callback, so the load has to run it before returning.
        LoadCodeScene("Panels" + descs.Length + descs[0].Name, b =>
        {
            for (int i = 0; i < descs.Length; i++)
            {
                made[i] = b.CreateObject(descs[i].Name);
                made[i].Transform.LocalScale = descs[i].Scale;
                // The alpha holder is added before Fill, so that fade animations on the panel have
                // something to drive.
                made[i].AddComponent<Group>();
                descs[i].Fill(made[i]);
            }
        });
        return made;
    }

    private static SceneObject Panel(string name, Vector3 scale, Action<SceneObject> fill) => Panels((name, scale, fill))[0];

    /// <summary>
    /// AutoPlay is left untouched here, so this also pins that it is on by default. The scale is
    /// already zero after the load, before any frame has run, and 15 of 30 frames give 2 * 0.5 = 1.
    /// </summary>
    [Fact]
    public void ScaleAnimationGrowsFromNothingToTheRestScaleWhenEnabled()
    {
        SceneObject? box = null;
        LoadCodeScene("S", b =>
        {
            box = b.CreateObject("Box");
            box.Transform.LocalScale = new Vector3(2, 2, 2);
            var p = box.AddComponent<PanelAnimation>();
            p.Ease = Ease.Linear;
            p.Duration = 0.5f;
        });

        Assert.Equal(Vector3.Zero, box!.Transform.LocalScale);
        Frames(15);
        Assert.Equal(1f, box.Transform.LocalScale.X, 3);
        Frames(15);
        Assert.Equal(new Vector3(2, 2, 2), box.Transform.LocalScale);
    }

    /// <summary>
    /// The call returns how many animations it restarted. "Other" carries the same id on another
    /// object and must keep its scale, while the fade on the same object has a different id and
    /// must leave alpha at 1.
    /// </summary>
    [Fact]
    public void RestartByIdOnAnObjectRestartsOnlyThatIdThere()
    {
        PanelAnimation open = null!, close = null!;
        var objs = Panels(
            ("Box", Vector3.One, o =>
            {
                open = Add(o, "IsOpen", PanelAnimationKind.Scale);
                close = Add(o, "IsClose", PanelAnimationKind.Fade);
                close.From = 1f;
                close.To = 0f;
            }
        ),
            ("Other", Vector3.One, o => Add(o, "IsOpen", PanelAnimationKind.Scale)));
        var (box, other) = (objs[0], objs[1]);

        Assert.Equal(1, open.RestartById("IsOpen"));
        Frames(15);
        Assert.Equal(0.5f, box.Transform.LocalScale.X, 3);
        Assert.Equal(1f, other.Transform.LocalScale.X);
        Assert.False(close.IsPlaying);
        Assert.Equal(1f, box.GetComponent<Group>()!.Alpha);
    }

    /// <summary>
    /// The static call searches across objects: it counts one match on A and one on B, skips B's
    /// fade, and returns 0 for an id nobody uses.
    /// </summary>
    [Fact]
    public void RestartAllReachesEveryObjectWithTheId()
    {
        var objs = Panels(
            ("A", Vector3.One, o => Add(o, "Awesome", PanelAnimationKind.Scale)),
            ("B", Vector3.One, o =>
            {
                Add(o, "Awesome", PanelAnimationKind.Scale);
                Add(o, "Other", PanelAnimationKind.Fade);
            }
        ));
        Assert.Equal(2, PanelAnimation.RestartAll("Awesome"));
        Frames(15);
        Assert.Equal(0.5f, objs[0].Transform.LocalScale.X, 3);
        Assert.Equal(0.5f, objs[1].Transform.LocalScale.X, 3);
        Assert.Equal(1f, objs[1].GetComponent<Group>()!.Alpha);
        Assert.Equal(0, PanelAnimation.RestartAll("Nothing"));
    }

    [Fact]
    public void RestartInTheMiddleStartsAgainFromTheBeginning()
    {
        PanelAnimation open = null!;
        var hint = Panel("Hint", Vector3.One, o => open = Add(o, "Open", PanelAnimationKind.Scale));
        open.Restart();
        // 20 of 30 frames bring the scale to about 0.67, so the drop to 0 below can only come from
        // the restart, which applies the start state at once rather than at the next frame.
        Frames(20);
        Assert.True(hint.Transform.LocalScale.X > 0.5f);
        open.RestartById("Open");
        Assert.Equal(0f, hint.Transform.LocalScale.X);
        Frames(15);
        Assert.Equal(0.5f, hint.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void FieldsChangedAtRunTimeApplyAtTheNextRestart()
    {
        PanelAnimation open = null!;
        var hint = Panel("Hint", Vector3.One, o => open = Add(o, "Open", PanelAnimationKind.Scale));
        open.Restart();
        Frames(30);
        open.Ease = Ease.InQuad;
        open.Duration = 1f;
        open.Restart();
        Frames(30);
        // Had the old settings been kept, 30 frames would have finished the animation at 1. With
        // the new ones they are half of a second, and InQuad gives 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, hint.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Five seconds are 300 frames, so both animations are still running after two. Completing
    /// jumps each to its end and returns the count; a second call finds nothing playing and returns
    /// 0.
    /// </summary>
    [Fact]
    public void CompleteAllOnObjectFinishesWhatIsPlaying()
    {
        PanelAnimation open = null!, fade = null!;
        var box = Panel("Box", new Vector3(3, 3, 3), o =>
        {
            open = Add(o, "IsOpen", PanelAnimationKind.Scale, duration: 5f);
            fade = Add(o, "Fade", PanelAnimationKind.Fade, duration: 5f);
        });
        open.Restart();
        fade.Restart();
        Frames(2);
        Assert.Equal(2, open.CompleteAllOnObject());
        Assert.Equal(new Vector3(3, 3, 3), box.Transform.LocalScale);
        Assert.Equal(1f, box.GetComponent<Group>()!.Alpha);
        Assert.Equal(0, open.CompleteAllOnObject());
    }

    [Fact]
    public void PlayBackwardsClosesTheWayItOpened()
    {
        PanelAnimation open = null!;
        var box = Panel("Box", Vector3.One, o => open = Add(o, "Open", PanelAnimationKind.Scale));
        open.Restart();
        // Ten frames more than the animation needs, so playing backwards starts from a finished
        // animation, which therefore has to remain usable after its end.
        Frames(40);
        Assert.Equal(1, PanelAnimation.PlayBackwardsAll("Open"));
        Frames(15);
        Assert.Equal(0.5f, box.Transform.LocalScale.X, 3);
        Frames(20);
        Assert.Equal(0f, box.Transform.LocalScale.X);
    }

    /// <summary>
    /// x and y are the offset from the rest position at the start of the slide. From the left, a
    /// panel resting at (10, 20) starts at (-790, 20) and returns to exactly (10, 20).
    /// </summary>
    [Theory]
    [InlineData(PanelAnimationKind.SlideFromLeft, -800f, 0f)]
    [InlineData(PanelAnimationKind.SlideFromRight, 800f, 0f)]
    [InlineData(PanelAnimationKind.SlideFromTop, 0f, 800f)]
    [InlineData(PanelAnimationKind.SlideFromBottom, 0f, -800f)]
    public void SlidesComeInFromTheirEdge(PanelAnimationKind kind, float x, float y)
    {
        PanelAnimation p = null!;
        var box = Panel("Box", Vector3.One, o =>
        {
            o.Transform.LocalPosition = new Vector3(10, 20, 0);
            p = Add(o, "Open", kind, duration: 1f);
            p.SlideDistance = 800f;
        });
        p.Restart();
        Assert.Equal(new Vector3(10 + x, 20 + y, 0), box.Transform.LocalPosition);
        Frames(60);
        Assert.Equal(new Vector3(10, 20, 0), box.Transform.LocalPosition);
    }

    /// <summary>
    /// The first panel keeps the default, which ignores the time scale, and completes in 31 frames.
    /// The second follows game time, so it stays at the zero scale that Restart gave it.
    /// </summary>
    [Fact]
    public void PanelsOpenWhileTheGameIsPausedUnlessTheyFollowGameTime()
    {
        PanelAnimation real = null!, scaled = null!;
        var objs = Panels(
            ("A", Vector3.One, o => real = Add(o, "Open", PanelAnimationKind.Scale)),
            ("B", Vector3.One, o =>
            {
                scaled = Add(o, "Open", PanelAnimationKind.Scale);
                scaled.IgnoreTimeScale = false;
            }
        ));
        real.Restart();
        scaled.Restart();
        Time.TimeScale = 0f;
        Frames(31);
        Assert.Equal(1f, objs[0].Transform.LocalScale.X);
        Assert.Equal(0f, objs[1].Transform.LocalScale.X);
    }

    [Fact]
    public void DelayKeepsThePanelAtItsStart()
    {
        PanelAnimation p = null!;
        var box = Panel("Box", Vector3.One, o =>
        {
            p = Add(o, "Open", PanelAnimationKind.Scale);
            p.Delay = 0.5f;
        });
        // The start state is applied before the delay runs out. The delay covers 30 frames, so the
        // panel is still at zero after 29; the 60 frames in total are 30 of delay and 30 of
        // growth.
        p.Restart();
        Frames(29);
        Assert.Equal(0f, box.Transform.LocalScale.X);
        Frames(31);
        Assert.Equal(1f, box.Transform.LocalScale.X);
    }

    /// <summary>
    /// A panel whose first animation plays on enable is already squeezed to its start when the
    /// next animation on it wakes; that one must still open the panel to its real size.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnimationWakingBehindAnAutoPlayStillOpensToTheRestScale(bool loadedWithTheScene)
    {
        PanelAnimation pop = null!;
        SceneObject box;
        void Fill(SceneObject o)
        {
            Add(o, "Open", PanelAnimationKind.Scale, autoPlay: true);
            pop = Add(o, "Pop", PanelAnimationKind.Scale);
        }

        // Both ways of building the panel must agree: configured inside a scene load, or added
        // piece by piece to an object that already exists.
        if (loadedWithTheScene)
        {
            box = Panel("Box", new Vector3(2, 2, 2), Fill);
        }
        else
        {
            LoadCodeScene("Empty", _ => { });
            box = new SceneObject("Box");
            box.Transform.LocalScale = new Vector3(2, 2, 2);
            Fill(box);
        }

        pop.Restart();
        Frames(40);
        Assert.Equal(new Vector3(2, 2, 2), box.Transform.LocalScale);

        // A second run checks the midpoint: half of the rest scale 2 is 1. If the squeezed scale
        // had been taken as the rest scale, this would read 0.
        pop.Restart();
        Frames(15);
        Assert.Equal(1f, box.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void PanelClosedToNothingAndShownAgainOpensToItsRestScale()
    {
        PanelAnimation close = null!;
        var box = Panel("Box", new Vector3(3, 3, 3), o =>
        {
            Add(o, "Open", PanelAnimationKind.Scale, autoPlay: true);
            close = Add(o, "Close", PanelAnimationKind.Scale);
            // From and To are factors of the rest state, so this runs the scale from 3 * 1 down to
            // 3 * 0.
            close.From = 1f;
            close.To = 0f;
        });
        Frames(40);
        close.Restart();
        Frames(40);
        Assert.Equal(Vector3.Zero, box.Transform.LocalScale);

        // Showing the object again replays the auto-play animation. The transform is at zero by
        // now, so the rest scale has to come from what was remembered earlier, not from a fresh
        // reading.
        box.SetActive(false);
        box.SetActive(true);
        Frames(40);
        Assert.Equal(new Vector3(3, 3, 3), box.Transform.LocalScale);
    }

    /// <summary>
    /// The object has no alpha target, so the fade has nothing to act on. Restarting twice must log
    /// the problem once, not on every start.
    /// </summary>
    [Fact]
    public void FadeWithoutAnAlphaHolderWarnsOnce()
    {
        var o = new SceneObject("Bare");
        var p = o.AddComponent<PanelAnimation>();
        p.Kind = PanelAnimationKind.Fade;
        p.Id = "Fade";
        p.Restart();
        p.Restart();
        Assert.Single(Lines, l => l.StartsWith("warning: panel animation \"Fade\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// No frame runs between the destruction and the lookup, so the panel has to leave the registry
    /// at once.
    /// </summary>
    [Fact]
    public void DestroyedPanelLeavesTheRegistry()
    {
        var box = Panel("Box", Vector3.One, o => Add(o, "Open", PanelAnimationKind.Scale));
        Objects.Destroy(box);
        Assert.Equal(0, PanelAnimation.RestartAll("Open"));
    }

    /// <summary>
    /// Minimal alpha holder. It starts at 1, so a test can tell a fade that never ran from one that
    /// reached its start.
    /// </summary>
    private sealed class Group : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }
}
