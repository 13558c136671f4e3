/*
 * Drives the on-screen stick with a scripted finger and checks where the player ends up. The
 * scripted provider is put in after Boot, and the stick's rectangle, the start position and the
 * camera's direction are all read before the first touch. The finger then presses the centre,
 * drags up and holds while frames run.
 */
using Brackwater.Engine;
using Brackwater.Engine.Content;
using Brackwater.Engine.Input;
using Brackwater.Engine.UI;

namespace Brackwater.Playthrough.Tests;

/// <summary>The Sandbox played as a person would: a finger on the on-screen stick moves the heroine.</summary>
public class SandboxStickTests() : BootedRunTest("stick")
{
    [Fact]
    public void DraggingTheStickUpWalksTheHeroineAwayFromTheCamera()
    {
        var o = Boot("--headless", "--scene", "Sandbox", "--set", "Activity=0");
        var input = new ScriptedInputProvider();
        Runtime.System<InputSystem>().Provider = input;

        // Let the level fade in and the controls appear.
        Runtime.Run(60);
        var player = Objects.FindWithTag("Player")!.Transform;
        var stick = Objects.FindFirst<TouchJoystick>()!;
        var rect = stick.GetComponent<RectTransform>()!.ScreenRect;
        var centre = new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        var start = player.Position;
        var camera = Brackwater.Engine.Rendering.Camera.Main!.Transform;
        var away = Vector3.Normalize(new Vector3(camera.Forward.X, 0, camera.Forward.Z));

        input.TouchDown(0, centre);
        Runtime.Run(2);
        // A stick 200 high is dragged 90 up from its centre, just short of its edge at 100.
        input.TouchMove(0, centre + new Vector2(0, rect.Height * 0.45f));
        Runtime.Run(150);
        // Read while the finger is still down, as the value belongs to the held touch.
        Assert.True(stick.Value.Y > 0.5f, $"stick value {stick.Value}");
        input.TouchUp(0);
        Runtime.Run(2);

        var moved = player.Position - start;
        moved.Y = 0;
        Assert.True(moved.Length() > 1.5f, $"the heroine moved only {moved.Length():0.00} m");
        // A dot product of 0.8 allows about 37 degrees off the line. The length check before it
        // keeps a zero vector out of Normalize.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), away) > 0.8f, $"she went {moved}, away from the camera is {away}");
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }
}
