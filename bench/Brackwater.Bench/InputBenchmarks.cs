using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brackwater.Engine;
using Brackwater.Engine.Input;

namespace Brackwater.Bench;

/// <summary>
/// One poll of the input layer with the five touch controls of the level HUD (stick, look pad,
/// jump, attack and run buttons) and two fingers down, one pushing the stick round and one
/// dragging on the look pad, as a player walking and turning the camera does.
/// </summary>
[MemoryDiagnoser]
public class InputBenchmarks
{
    private const float Frame = 1f / 60f;

    private readonly ScriptedInputProvider _fingers = new();
    private InputSystem _input = null!;
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Runtime.IsHeadless = true;
        _input = Runtime.System<InputSystem>();
        _input.Provider = _fingers;

        var stick = new SceneObject("Stick").AddComponent<TouchJoystick>();
        stick.Area = new ScreenRect(0, 780, 300, 300);
        new SceneObject("Look").AddComponent<TouchLookPad>().Area = new ScreenRect(960, 0, 960, 1080);
        Button("Jump", new ScreenRect(1700, 900, 150, 150));
        Button("Attack", new ScreenRect(1500, 900, 150, 150));
        Button("Run", new ScreenRect(1700, 700, 150, 150));

        _fingers.TouchDown(1, new Vector2(150, 930));
        _fingers.TouchDown(2, new Vector2(1300, 500));
        Runtime.Run(2, Frame);
        if (!stick.IsHeld || _input.TouchCount != 2)
        {
            throw new InvalidOperationException("both fingers should be down, one on the stick");
        }
    }

    [Benchmark]
    public float PollWithTwoFingers()
    {
        int i = _round++ & 63;
        float a = i * (MathF.PI / 32f);
        _fingers.TouchMove(1, new Vector2(150 + (MathF.Cos(a) * 80f), 930 + (MathF.Sin(a) * 80f)));
        _fingers.TouchMove(2, new Vector2(1300 + i, 500));
        _input.Poll(Frame);
        return _input.GetAxisRaw(InputSystem.Horizontal);
    }

    private static void Button(string name, ScreenRect area)
    {
        var button = new SceneObject(name).AddComponent<TouchButton>();
        button.ButtonName = name;
        button.Area = area;
    }
}
