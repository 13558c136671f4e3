using Brackwater.Engine.Content;
using Brackwater.Engine.IO;

namespace Brackwater.Game.Tests.Menus;

/// <summary>
/// A fresh world over the game's real content folder, with its own data folder, so menu
/// tests walk the screens exactly as the game ships them.
/// </summary>
public abstract class MenuContentTest : GameTest, IDisposable
{
    protected MenuContentTest()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "bw-menus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        AppPaths.PersistentData = DataDir;
        Prefs.Use(new PrefStore(Path.Combine(DataDir, PrefStore.FileName)));
        GameSetup.Install(1234);
        ContentDir = ContentPaths.Locate() ?? throw new InvalidOperationException("the content folder was not found");
        SceneManager.AddSource(new ContentSceneSource(ContentDir, typeof(Runtime).Assembly, typeof(Tarn.GameManager).Assembly));
        LinkOpener.Launcher = address => Opened.Add(address);
    }

    protected string DataDir { get; }

    protected string ContentDir { get; }

    protected List<string> Opened { get; } = new();

    protected static T Find<T>()
        where T : Component => Objects.FindFirst<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " in the loaded scenes");

    /// <summary>The first live button whose object has this name.</summary>
    protected static Brackwater.Engine.UI.Button ButtonNamed(string name)
    {
        foreach (var b in Objects.FindAll<Brackwater.Engine.UI.Button>())
        {
            if (b.Object.Name == name)
            {
                return b;
            }
        }

        throw new InvalidOperationException("no button named " + name);
    }

    /// <summary>Runs frames until the named scene is the active one (at most about ten seconds).</summary>
    protected static void UntilScene(string name, int maxFrames = 900) =>
        Assert.True(Runtime.RunUntil(() => SceneManager.ActiveScene?.Name == name, maxFrames, Frame), "never reached scene " + name + "; at " + SceneManager.ActiveScene?.Name);

    void IDisposable.Dispose()
    {
        GC.SuppressFinalize(this);
        SafeFile.StepHook = null;
        base.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
