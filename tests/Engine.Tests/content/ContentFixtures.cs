using Brackwater.Engine.Content;
using Brackwater.Engine.Events;
using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Tests.Content;

public enum Mood
{
    Calm,
    Angry,
}

[Flags]
public enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
    Top = 4,
}

public struct Span
{
    public float Min;
    public float Max;
}

public sealed class Stats
{
    public int Level = 3;
    public string Title = "rookie";
    public List<int> Marks = new();
}

/// <summary>One field of every kind content can set.</summary>
public sealed class Kinds : Component
{
    public bool Flag;
    public int Count;
    public float Ratio;
    public double Big;
    public string Text = "default";
    public string? Maybe = "set";
    public Mood Mood;
    public Sides Sides;
    public Vector2 Size;
    public Vector3 Offset;
    public Vector4 Weights;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint = Color.White;
    public int[] Numbers = [];
    public List<string> Words = new();
    public List<Vector3> Points = new();
    public Span Range = new() { Min = 1, Max = 2 };
    public Stats Stats = new();
    public Span[] Ranges = [];
    public float? Optional;

    [Designer]
    private int _hidden = -1;

    [RuntimeOnly]
    public int RunTimeOnly;

    public int Hidden => _hidden;
}

/// <summary>A component with references and an event list, that logs what is called on it.</summary>
public sealed class Probe : Component
{
    public SceneObject? Target;
    public Transform? Spot;
    public Probe? Other;
    public Kinds? Values;
    public SceneObject? Template;
    public Mesh? Mesh;
    public Material? Material;
    public List<Transform> Path = new();
    public SceneEvent OnFire = new();
    public string Last = string.Empty;
    public float Total;

    public void Write(string text) => Last = text;

    public void Add(int n) => Total += n;

    public void Scale(float k) => Total *= k;

    public void Toggle(bool on) => Last = on ? "on" : "off";

    public void Point(Transform spot) => Spot = spot;

    public void Hit() => Last = "hit";

    protected override void OnCreated() => Log.Info("created " + Object.Path);
}

/// <summary>A component a scene may hold once, like a manager or the camera brain.</summary>
[OnePerScene]
public sealed class Solo : Component
{
}

/// <summary>Another kind of which a scene may hold one, beside one <see cref="Solo"/>.</summary>
[OnePerScene]
public sealed class OtherSolo : Component
{
}

/// <summary>A component wired to parts it cannot work without, and one it can.</summary>
public sealed class Wired : Component
{
    [Required]
    public Probe? Part;

    [Required]
    public SceneObject? Panel;

    [Required]
    public Probe[] Rows = [];

    public Probe? Spare;
}

/// <summary>Builds a content folder of scene and prefab files for one test.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Dir = Path.Combine(Path.GetTempPath(), "brackwater-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Dir, ContentPaths.ScenesFolder));
        Directory.CreateDirectory(Path.Combine(Dir, ContentPaths.PrefabsFolder));
    }

    public string Dir { get; }

    public ContentFolder Scene(string name, string yaml)
    {
        File.WriteAllText(ContentPaths.ScenePath(Dir, name), yaml);
        return this;
    }

    public ContentFolder Prefab(string name, string yaml)
    {
        File.WriteAllText(ContentPaths.PrefabPath(Dir, name), yaml);
        return this;
    }

    /// <summary>Writes a file of the samples folder, named in full (NAME.scene.yaml or NAME.prefab.yaml).</summary>
    public ContentFolder Sample(string fileName, string yaml)
    {
        Directory.CreateDirectory(Path.Combine(Dir, ContentPaths.SamplesFolder));
        File.WriteAllText(Path.Combine(Dir, ContentPaths.SamplesFolder, fileName), yaml);
        return this;
    }

    public ContentFolder Cutscene(string name, string yaml)
    {
        Directory.CreateDirectory(Path.Combine(Dir, ContentPaths.CutscenesFolder));
        File.WriteAllText(ContentPaths.CutscenePath(Dir, name), yaml);
        return this;
    }

    public ContentFolder Materials(string yaml)
    {
        File.WriteAllText(Path.Combine(Dir, ContentPaths.MaterialsFile), yaml);
        return this;
    }

    public ContentSceneSource Source() => new(Dir, typeof(ContentFolder).Assembly);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A fresh world with a content folder; loads its scenes the way the game does.</summary>
public abstract class ContentTest : EngineTest, IDisposable
{
    protected ContentTest()
    {
        Folder = new ContentFolder();
    }

    protected ContentFolder Folder { get; }

    /// <summary>Writes the scene, loads it and runs the frame that activates it.</summary>
    protected Scene Load(string yaml, string name = "S")
    {
        Folder.Scene(name, yaml);
        var op = Start(name);
        Assert.True(op.IsDone && op.Error is null, op.Error);
        return op.Scene;
    }

    /// <summary>Writes the scene and loads it, expecting the load to fail; returns the error.</summary>
    protected string LoadFails(string yaml, string name = "Bad")
    {
        Folder.Scene(name, yaml);
        var op = Start(name);
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        return op.Error!;
    }

    /// <summary>Checks that nothing came to life: no scene loaded, no <typeparamref name="T"/> made, no component created.</summary>
    protected void AssertNothingBuilt<T>()
        where T : Component
    {
        Assert.Empty(SceneManager.LoadedScenes);
        Assert.Null(Objects.FindFirst<T>(includeInactive: true));
        Assert.DoesNotContain(Lines, l => l.StartsWith("log: created", StringComparison.Ordinal));
    }

    protected SceneLoad Start(string name)
    {
        SceneManager.AddSource(Folder.Source());
        var op = SceneManager.LoadScene(name);
        Runtime.Step(1f / 60f);
        return op;
    }

    protected static T Find<T>(string path)
        where T : Component
    {
        var obj = SceneManager.ActiveScene!.FindPath(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}'");
        return obj.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");
    }

    protected static SceneObject Obj(string path) =>
        SceneManager.ActiveScene!.FindPath(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}'");

    public new void Dispose()
    {
        GC.SuppressFinalize(this);
        Folder.Dispose();
        base.Dispose();
    }
}
