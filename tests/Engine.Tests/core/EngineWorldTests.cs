/*
 * Checks that Runtime.Reset replaces the whole engine world. One test passes devices in and sees
 * them used, then gone after a plain reset; the other moves many static settings away from their
 * defaults and expects the defaults back. Since these settings are reached through static members,
 * a value left behind would leak into whatever runs next.
 */
using Brackwater.Engine.Audio;
using Brackwater.Engine.Input;
using Brackwater.Engine.Rendering;
using Brackwater.Engine.UI;

namespace Brackwater.Engine.Tests.Core;

public class EngineWorldTests : EngineTest
{
    private sealed class Keeper : Component
    {
        /// <summary>
        /// Puts this component in a static slot, which would keep hold of the old world if a reset
        /// did not empty it.
        /// </summary>
        protected override void OnCreated() => Singleton<Keeper>.Claim(this);
    }

    [Fact]
    public void AWorldReadsTheDevicesItWasBuiltWith()
    {
        var input = new ScriptedInputProvider();
        var audio = new SilentAudioBackend();
        Runtime.Reset(new EngineDevices(input, audio));
        input.HoldButton("Jump");
        // The button is held before this frame so that the input system can pick it up when the
        // frame runs.
        Frames(1);

        Assert.Same(input, Runtime.System<InputSystem>().Provider);
        Assert.Same(audio, Runtime.System<AudioSystem>().Backend);
        Assert.True(Controls.GetButton("Jump"));

        // The next world is built without them: nothing of the last one's devices stays behind.
        Runtime.Reset();
        Frames(1);
        Assert.Null(Runtime.System<InputSystem>().Provider);
        Assert.NotSame(audio, Runtime.System<AudioSystem>().Backend);
        Assert.False(Controls.GetButton("Jump"));
    }

    [Fact]
    public void NothingOfTheOldWorldCarriesIntoANewOne()
    {
        var input = new ScriptedInputProvider();
        Runtime.Reset(new EngineDevices(input, null));
        LoadCodeScene("Old", b => b.CreateObject("Keeper").AddComponent<Keeper>());
        // Each value set from here on differs from the one expected after the reset, such as a
        // time scale of 0.5 against 1 or quality level 2 against 0. A setting equal to its default
        // would prove nothing.
        Time.TimeScale = 0.5f;
        Prefs.SetInt("carried", 3);
        RenderSettings.Fog = false;
        QualitySettings.SetQualityLevel(2);
        Canvas.ScreenSize = new Vector2(1920, 1080);
        UIPointer.Update(new Vector2(10, 10), held: true);
        Frames(5);
        // Taken before the reset, because afterwards the same calls return the new world's
        // objects.
        var oldWorld = Runtime.Current;
        var oldSystem = Runtime.System<AudioSystem>();

        Runtime.Reset();

        Assert.NotSame(oldWorld, Runtime.Current);
        Assert.NotSame(oldSystem, Runtime.System<AudioSystem>());
        Assert.Null(Singleton<Keeper>.Slot);
        Assert.Null(SceneManager.ActiveScene);
        Assert.Empty(SceneManager.LoadedScenes);
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Prefs.HasKey("carried"));
        Assert.True(RenderSettings.Fog);
        Assert.Equal(0, QualitySettings.Level);
        Assert.Equal(Canvas.DefaultScreenSize, Canvas.ScreenSize);
        Assert.False(UIPointer.Held);
        Assert.False(UIPointer.Present);
    }
}
