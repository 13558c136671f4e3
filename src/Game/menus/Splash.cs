using System.Collections;

/// <summary>
/// The first screen: shows for eight seconds, then replaces itself with the main menu. Sending
/// the game to the background during the splash quits it; there is nothing to resume to.
/// </summary>
public sealed class Splash : Component
{
    public const float ShowSeconds = 8f;

    [RuntimeOnly]
    public SceneLoad? operation;

    protected override void OnStart()
    {
        // A desktop window has no sleep timeout of its own to lift; the display stays on while the game runs.
        SoundVolume.ApplyStored();
        StartRoutine(Show());
    }

    protected override void OnFrame()
    {
        if (Runtime.InBackground)
        {
            Quit();
        }
    }

    public void Quit()
    {
        if (!Runtime.QuitRequested)
        {
            Log.Info("quitting from the splash");
        }

        Runtime.RequestQuit();
    }

    private IEnumerator Show()
    {
        yield return new WaitSeconds(ShowSeconds);
        operation = SceneManager.LoadSceneAsync("MainMenu");
        while (!operation.IsDone)
        {
            yield return null;
        }
    }
}
