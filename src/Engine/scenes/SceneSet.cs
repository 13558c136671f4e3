namespace Brackwater.Engine;

/// <summary>One world's scenes: its sources, loaded scenes, loads in flight and the objects kept across loads.</summary>
internal sealed class SceneSet
{
    private readonly List<ISceneSource> Sources = new();
    private readonly List<Scene> Loaded = new();
    private readonly List<SceneLoad> Pending = new();
    private Scene? _persistent;
    private Scene? _active;
    private Scene? _scratch;
    private int _nextHandle = 1;

    /// <summary>How many build steps an asynchronous load takes per frame (keeps frames smooth and progress visible).</summary>
    public int StepsPerFrame { get; set; } = 24;

    /// <summary>Called after a scene has been activated (all its objects created and enabled).</summary>
    public event Action<Scene>? SceneActivated;

    /// <summary>Called before a scene's objects are destroyed by a single-mode load.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>Called when a load ends without a scene (no such scene, or its build failed); its Error says why.</summary>
    public event Action<SceneLoad>? LoadFailed;

    public Scene? ActiveScene => _active;

    public IReadOnlyList<Scene> LoadedScenes => Loaded;

    /// <summary>Loaded scenes in search order: loaded scenes first, then objects kept across loads.</summary>
    public IEnumerable<Scene> LoadedScenesInternal
    {
        get
        {
            for (int i = 0; i < Loaded.Count; i++)
            {
                yield return Loaded[i];
            }

            if (_persistent is not null)
            {
                yield return _persistent;
            }

            if (_scratch is not null && _scratch.RootList.Count > 0)
            {
                yield return _scratch;
            }
        }
    }

    /// <summary>
    /// The scene at <paramref name="index"/> in the order of <see cref="LoadedScenesInternal"/>, or
    /// null past the last: searches made every frame walk the scenes with it and allocate nothing.
    /// </summary>
    public Scene? SearchScene(int index)
    {
        if (index < Loaded.Count)
        {
            return Loaded[index];
        }

        index -= Loaded.Count;
        if (_persistent is not null)
        {
            if (index == 0)
            {
                return _persistent;
            }

            index--;
        }

        return index == 0 && _scratch is not null && _scratch.RootList.Count > 0 ? _scratch : null;
    }

    public Scene ActiveSceneForNewObjects => _active ?? (_scratch ??= new Scene("Untitled", 0) { IsLoaded = true });

    public bool IsLoading => Pending.Count > 0;

    public void AddSource(ISceneSource source) => Sources.Insert(0, source);

    public bool Exists(string name)
    {
        foreach (var s in Sources)
        {
            if (s.Has(name))
            {
                return true;
            }
        }

        return false;
    }

    public Scene? GetLoaded(string name)
    {
        foreach (var s in Loaded)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Marks a root object (or the root above it) to survive scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.Object;
        _persistent ??= new Scene("KeptAcrossLoads", -1) { IsLoaded = true, IsPersistent = true };
        if (root._scene == _persistent)
        {
            return;
        }

        root._scene?.RemoveRoot(root);
        root.SetSceneRecursive(_persistent);
        _persistent.AddRoot(root);
    }

    /// <summary>Queues a load; it completes at the start of the next frame in one go.</summary>
    public SceneLoad LoadScene(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var op = Begin(name, mode);
        op.Immediate = true;
        return op;
    }

    /// <summary>Starts a load that builds over several frames with visible progress.</summary>
    public SceneLoad LoadSceneAsync(string name, SceneLoadMode mode = SceneLoadMode.Single) => Begin(name, mode);

    private SceneLoad Begin(string name, SceneLoadMode mode)
    {
        ISceneSource? source = null;
        foreach (var s in Sources)
        {
            if (s.Has(name))
            {
                source = s;
                break;
            }
        }

        var scene = new Scene(name, _nextHandle++);
        var builder = new SceneBuilder(scene);
        var op = new SceneLoad(name, mode, scene, source?.Build(name, builder).GetEnumerator());
        if (source is null)
        {
            op.Error = $"scene '{name}' does not exist";
            Log.Error("cannot load scene: " + op.Error);
            op.IsDone = true;
            LoadFailed?.Invoke(op);
            return op;
        }

        Pending.Add(op);
        return op;
    }

    /// <summary>Advances loads; called by the runtime at the start of each frame.</summary>
    public void Advance()
    {
        for (int i = 0; i < Pending.Count; i++)
        {
            var op = Pending[i];
            if (!op.Built)
            {
                int budget = op.Immediate ? int.MaxValue : Math.Max(1, StepsPerFrame);
                var measured = AllocationProfile.Measure(typeof(SceneLoad));
                try
                {
                    while (budget-- > 0)
                    {
                        if (!op.Steps!.MoveNext())
                        {
                            op.Built = true;
                            break;
                        }

                        op.Progress = Math.Clamp(op.Steps.Current, 0f, 1f) * 0.9f;
                    }
                }
                catch (Exception e)
                {
                    Fail(op, e);
                    Pending.RemoveAt(i--);
                    continue;
                }
                finally
                {
                    measured.Dispose();
                }

                if (op.Built)
                {
                    op.Progress = 0.9f;
                }
            }

            if (op.Built && (op.AllowActivation || op.Immediate))
            {
                Pending.RemoveAt(i--);
                Activate(op);
            }
        }
    }

    private void Fail(SceneLoad op, Exception e)
    {
        op.Error = e is SceneBuildException ? e.Message : e.GetType().Name + ": " + e.Message;
        Log.Error($"scene '{op.SceneName}' failed to load: {op.Error}");
        foreach (var r in op.Scene.RootList.ToArray())
        {
            Objects.Destroy(r);
        }

        op.IsDone = true;
        op.RaiseCompleted();
        LoadFailed?.Invoke(op);
    }

    private void Activate(SceneLoad op)
    {
        using var measured = AllocationProfile.Measure(typeof(SceneManager));
        if (op.Mode == SceneLoadMode.Single)
        {
            foreach (var old in Loaded.ToArray())
            {
                Unload(old);
            }

            if (_scratch is not null)
            {
                Unload(_scratch);
                _scratch = null;
            }

            // The scenes that set the light and atmosphere are gone: so is their look.
            Rendering.RenderSettings.ResetToDefaults();
        }

        var scene = op.Scene;
        scene.IsLoaded = true;
        Loaded.Add(scene);
        if (op.Mode == SceneLoadMode.Single || _active is null)
        {
            _active = scene;
        }

        Objects.AwakenAll(scene.RootList.ToArray());

        op.Progress = 1f;
        op.IsDone = true;
        SceneActivated?.Invoke(scene);
        op.RaiseCompleted();
    }

    /// <summary>Removes an additively loaded scene and destroys its objects.</summary>
    public void UnloadScene(Scene scene)
    {
        if (Loaded.Contains(scene))
        {
            Unload(scene);
        }
    }

    private void Unload(Scene scene)
    {
        SceneUnloading?.Invoke(scene);
        foreach (var r in scene.RootList.ToArray())
        {
            Objects.Destroy(r);
        }

        scene.IsLoaded = false;
        Loaded.Remove(scene);
        if (_active == scene)
        {
            _active = Loaded.Count > 0 ? Loaded[0] : null;
        }
    }
}
