/*
 * Drives the goal markers from creation to hiding. Each test boots the level, calls Indicators to
 * add the navigation system and a camera, creates goals with Goal, and lets frames pass before
 * reading the markers. The system dresses a copy of the template for each enabled goal, and a copy
 * freed by one goal can serve the next. Distances are measured from the player until ChangeHud
 * names another transform. Boot has to come first, because the indicator group, the player and the
 * HUD are taken from the level it builds.
 */
using Brackwater.Engine.Rendering;
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Hud;

/// <summary>
/// The navigation indicators as the level frame wires them: a hidden marker template under the
/// HUD's indicator group, copied for each enabled goal, seen through a camera at the origin.
/// </summary>
public class GoalMarkerTests : HudTest
{
    private static HudNavigationSystem Indicators()
    {
        var group = Find("Indicators");
        var rect = group.AddComponent<RectTransform>();
        rect.Stretch();
        var template = new SceneObject("Marker");
        template.Transform.SetParent(group.Transform, false);
        // The template is switched off before it gets its components, so it neither shows nor
        // counts among the shown markers.
        template.SetActive(false);
        var markerRect = template.AddComponent<RectTransform>();
        markerRect.SizeDelta = new Vector2(120, 150);
        markerRect.Pivot = new Vector2(0.5f, 0f);
        template.AddComponent<CanvasGroup>();
        template.AddComponent<HudFocusHide>();
        var marker = template.AddComponent<ScreenMarker>();
        var badge = UiBuilder.CreateImage("Badge", template.Transform, null, Color.White, new Vector2(100, 100));
        marker.Icon = UiBuilder.CreateImage("Icon", badge.Transform, null, Color.White, new Vector2(60, 60));
        marker.Arrow = UiBuilder.CreateImage("Arrow", badge.Transform, null, Color.White, new Vector2(40, 40));
        marker.DistanceLabel = UiBuilder.CreateLabel("Distance", template.Transform, "", 30, Color.White, new Vector2(120, 40));
        // The badge comes first in this list; the test of the goal's color reads entry 0.
        marker.Tinted = [badge, marker.Arrow];

        var system = group.AddComponent<HudNavigationSystem>();
        system.Marker = marker;
        // The camera keeps its default placement, at the origin looking along +Z, so a goal at (0,
        // 0, 12) is straight ahead.
        new SceneObject("Eye").AddComponent<Camera>().Aspect = 16f / 9f;
        return system;
    }

    private static HudNavigationElement Goal(string name, Vector3 at, bool active = true)
    {
        var goal = new SceneObject(name);
        goal.Transform.Position = at;
        // The active state is set before the element is added, so the element of an inactive goal
        // does not start out enabled.
        goal.SetActive(active);
        var element = goal.AddComponent<HudNavigationElement>();
        element.Icon = SpriteFactory.Standard(UiIcon.Star);
        element.IconColor = Color.FromHex("#35B4C8");
        return element;
    }

    /// <summary>
    /// Collects the markers under the system whose own objects are active, which leaves out the
    /// template and copies waiting for a goal.
    /// </summary>
    private static List<ScreenMarker> ShownMarkers(HudNavigationSystem system)
    {
        var shown = new List<ScreenMarker>();
        for (int i = 0; i < system.Transform.ChildCount; i++)
        {
            var child = system.Transform.GetChild(i);
            if (child.Object.ActiveSelf && child.Object.GetComponent<ScreenMarker>() is { } m)
            {
                shown.Add(m);
            }
        }

        return shown;
    }

    [Fact]
    public void AnEnabledGoalGetsAMarkerDressedAsItAndMeasuredFromThePlayer()
    {
        Boot();
        var system = Indicators();
        var player = GameManager.Instance!.Player!.Transform;
        var goal = Goal("Fountain", new Vector3(0, 0, 12));
        Frames(2);

        var marker = Assert.Single(ShownMarkers(system));
        Assert.Same(goal.Transform, marker.Target);
        Assert.Same(player, marker.MeasureFrom);
        Assert.Same(goal.Icon, marker.Icon!.Sprite);
        Assert.Equal(goal.IconColor, marker.Tinted[0].Color);
        Assert.Equal("12 m", marker.DistanceLabel!.Text);
        Assert.True(marker.OnScreen);
        // The shown marker must be a copy; using the template itself would leave nothing clean to
        // copy for the next goal.
        Assert.NotSame(system.Marker, marker);
        Assert.False(system.Marker!.Object.ActiveSelf);
    }

    [Fact]
    public void GoalsSwitchedOnAndOffBringAndTakeTheirMarkers()
    {
        Boot();
        var system = Indicators();
        var first = Goal("Fountain", new Vector3(0, 0, 12));
        var second = Goal("Door", new Vector3(30, 0, 5), active: false);
        Frames(2);
        var marker = Assert.Single(ShownMarkers(system));

        // One goal goes off and the other comes on within the same frame, so the freed marker is
        // available to the second goal.
        first.Object.SetActive(false);
        second.Object.SetActive(true);
        Frames(1);

        // The same marker now marks the next goal, at the screen's right edge with its arrow.
        Assert.Same(marker, Assert.Single(ShownMarkers(system)));
        Assert.Same(second.Transform, marker.Target);
        // The door at (30, 0, 5) lies about 80 degrees to the right of the view, outside the
        // picture, so the arrow points right. Its distance is the square root of 925, about 30.4,
        // shown as 30 m.
        Assert.False(marker.OnScreen);
        Assert.True(marker.Pointing.X > 0.9f);
        Assert.Equal("30 m", marker.DistanceLabel!.Text);

        second.Object.SetActive(false);
        Frames(1);
        Assert.Empty(ShownMarkers(system));
    }

    [Fact]
    public void AGoalSwitchedOnMidLevelShowsAMarkerMadeWhileTheLevelLoaded()
    {
        Boot();
        var system = Indicators();
        Goal("Fountain", new Vector3(0, 0, 12));
        var later = Goal("Door", new Vector3(30, 0, 5), active: false);
        Frames(2);
        // The inactive goal already has its copy at this point, so the number of children must not
        // grow when it is switched on.
        int made = system.Transform.ChildCount;

        // Only the switch itself is measured; the frame that follows is left out of the count. Any
        // allocation on this thread during SetActive fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        later.Object.SetActive(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Frames(1);

        Assert.Equal(2, ShownMarkers(system).Count);
        Assert.Same(later.Transform, later.Marker!.Target);
        Assert.Equal(made, system.Transform.ChildCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ChangeHudMeasuresTheShownDistanceFromTheNewTransform()
    {
        Boot();
        Indicators();
        var goal = Goal("Fountain", new Vector3(0, 0, 12));
        Frames(2);
        Assert.Equal("12 m", goal.Marker!.DistanceLabel!.Text);

        var friend = new SceneObject("Friend").Transform;
        friend.Position = new Vector3(0, 0, 4);
        // The friend stands at z = 4, so the distance to the goal at z = 12 drops from 12 to 8.
        InstanceManager.Instance!.ChangeHud(friend);
        Frames(1);

        Assert.Same(friend, goal.Marker.MeasureFrom);
        Assert.Equal("8 m", goal.Marker.DistanceLabel.Text);
    }

    [Fact]
    public void TheMarkersHideWhileTheHudIsFocusedAndComeBackAfter()
    {
        Boot();
        var system = Indicators();
        var goal = Goal("Fountain", new Vector3(0, 0, 12));
        // Waits out the one second opening of the HUD. What the player sees is the marker's alpha
        // times that of the group above it, so both have to reach 1.
        Seconds(1.2f);
        var group = goal.Marker!.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.Alpha * system.GetComponent<CanvasGroup>()!.Alpha);

        // A dialogue takes the screen: gone within a quarter second, as the hint is.
        Hud.Focus(true);
        Seconds(0.3f);
        // The HUD's own group needs a whole second to fade, so a zero after 0.3 seconds must come
        // from the marker's own group.
        Assert.Equal(0f, group.Alpha);

        // A goal switched on meanwhile does not flash up over the dialogue.
        var next = Goal("Door", new Vector3(3, 0, 10));
        Frames(1);
        // A marker first shown during focus has to start at zero, not fade down from full.
        Assert.Equal(0f, next.Marker!.GetComponent<CanvasGroup>()!.Alpha);

        Hud.Focus(false);
        // Allows time for the slower of the two groups to come back to full alpha.
        Seconds(1.2f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1f, system.GetComponent<CanvasGroup>()!.Alpha);
    }
}
