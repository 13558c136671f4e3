/*
 * Puts a scripted provider in place before a test body runs, so what a test sets on Script reaches
 * Controls at its next Frame call.
 */
using Brackwater.Engine.Input;

namespace Brackwater.Engine.Tests.Input;

/// <summary>A fresh world whose input comes from a script.</summary>
public abstract class InputTestBase : EngineTest
{
    protected InputTestBase()
    {
        Script = new ScriptedInputProvider();
        Input = Runtime.System<InputSystem>();
        Input.Provider = Script;
    }

    protected ScriptedInputProvider Script { get; }

    protected InputSystem Input { get; }

    protected static void Frame() => Runtime.Step(1f / 60f);
}
