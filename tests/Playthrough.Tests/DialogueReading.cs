using Brackwater.Engine;
using Brackwater.Engine.Input;

namespace Brackwater.Playthrough.Tests;

/// <summary>How a test player gets through a level's opening lines: the submit key, pressed now and then.</summary>
internal static class DialogueReading
{
    /// <summary>Presses submit every 40 frames until <paramref name="begun"/> holds; false if it never did within the frames.</summary>
    public static bool ReadUntil(ScriptedInputProvider input, Func<bool> begun, int maxFrames = 3000)
    {
        int frames = 0;
        return Runtime.RunUntil(
            () =>
            {
                if (++frames % 40 == 0)
                {
                    input.PressButton("Submit");
                }

                return begun();
            },
            maxFrames);
    }
}
