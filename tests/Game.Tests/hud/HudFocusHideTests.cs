/*
 * Checks HudFocusHide, which fades a HUD piece out through its CanvasGroup while the screen is
 * focused and brings it back afterwards. HideActionButton attaches it to the fixture's action
 * button; the tests then switch Hud.Focus and look at the group's alpha and whether the button
 * still takes clicks.
 */
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Hud;

public class HudFocusHideTests : HudTest
{
    private static CanvasGroup HideActionButton()
    {
        var obj = Hud.ActionButton!.Object;
        var group = obj.AddComponent<CanvasGroup>();
        obj.AddComponent<HudFocusHide>().Group = group;
        return group;
    }

    [Fact]
    public void APieceOfTheHudHidesQuicklyWhileFocusedAndCannotBePressedMeanwhile()
    {
        Boot();
        var group = HideActionButton();
        var button = Hud.ActionButton!;
        button.Object.SetActive(true);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frames(2);
        Assert.Equal(1f, group.Alpha);

        Hud.Focus(true);
        // One frame is enough to refuse presses, although the fade is given 0.3 seconds to reach
        // zero.
        Frames(1);
        Assert.False(group.BlocksRaycasts);
        button.Click();
        Assert.Equal(0, clicks);
        Seconds(0.3f);
        Assert.Equal(0f, group.Alpha);

        Hud.Focus(false);
        Seconds(0.3f);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.BlocksRaycasts);
        button.Click();
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void ShownAgainItAppearsAsTheScreenStandsNow(bool focused, float alpha)
    {
        Boot();
        var group = HideActionButton();
        var obj = Hud.ActionButton!.Object;
        obj.SetActive(true);
        Frames(1);
        Hud.Focus(!focused);
        // Long enough for the alpha to settle at the opposite value, so a stale one would show up
        // below.
        Seconds(0.5f);
        obj.SetActive(false);
        Hud.Focus(focused);
        obj.SetActive(true);
        // No frame runs after the object is shown, so the alpha must be right at once instead of
        // fading there.
        Assert.Equal(alpha, group.Alpha);
    }
}
