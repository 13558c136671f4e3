/*
 * Builds scene objects from parsed specs by way of work lists that belong to one builder. AddRoots
 * checks and queues entries, CreatePhase drains the queue while recording field values, overrides
 * and checks, and AssignPhase plays those records back. Both phases are lazy iterators, so the
 * first must be run to its end before the second starts. A Scope travels with each recorded value
 * and says which root, file and materials it is read against. The BuildReport either throws or
 * collects, so the code after a Fail has to carry on without the failed part.
 */
using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Content;

/// <summary>
/// Turns parsed content into dormant objects of a scene in three steps: check the prefab
/// instances (missing files, cycles), create every object with its components, then set the
/// fields and bind the event lists, so a reference may point at an object written later.
/// Overrides of prefab instances apply after the prefab's own values, innermost first.
/// </summary>
internal sealed class ContentBuilder
{
    /// <summary>Most objects one build makes; the shipped levels make a few hundred.</summary>
    public const int MaxObjects = 20_000;

    private readonly ContentLibrary _lib;
    private readonly BuildReport _report;
    private readonly Scene _scene;
    /// <summary>
    /// Paths from the scene's roots are looked up here, while new objects go into _scene. The two
    /// differ for a template, which is built in a scene of its own.
    /// </summary>
    private readonly Scene _pathScene;
    /// <summary>
    /// Handed in by the caller and passed on to nested builders, so a prefab already built as a
    /// template is found again.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _templates;
    /// <summary>
    /// Filled by Prepare and read by Create. An instance entry missing here failed its check, and
    /// Create then skips it together with its children.
    /// </summary>
    private readonly Dictionary<ObjectSpec, PrefabDoc> _prefabOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PrefabDoc, Dictionary<string, Material>> _prefabMaterials = new(ReferenceEqualityComparer.Instance);
    // Waiting objects in the order they were queued; those before the head are made.
    private readonly ValueBuffer<CreateTask> _queue = new(64);
    /// <summary>
    /// Played back in the order recorded, so the last write to a field wins. Create relies on this
    /// when it records a prefab's values before those of the instance entry.
    /// </summary>
    private readonly ValueBuffer<Assignment> _assignments = new(256);
    private readonly ValueBuffer<PendingOverride> _overrides = new(16);
    private readonly ValueBuffer<WrittenComponent> _onePerScene = new(8);
    private readonly ValueBuffer<WrittenComponent> _withRequired = new(16);
    private readonly ReferenceScope _refs;
    private readonly ValueReader _reader;
    private int _queueHead;
    /// <summary>
    /// Counts objects to be made, not entries: an instance entry adds nothing itself, since the
    /// prefab root it stands for is counted instead.
    /// </summary>
    private int _total;
    private int _created;
    private bool _tooMany;

    public ContentBuilder(ContentLibrary lib, BuildReport report, Scene scene, Scene pathScene, Dictionary<string, SceneObject> templates)
    {
        _lib = lib;
        _report = report;
        _scene = scene;
        _pathScene = pathScene;
        _templates = templates;
        _refs = new ReferenceScope(this);
        _reader = new ValueReader(_refs);
    }

    /// <summary>The objects made at the top of the build, in order.</summary>
    public List<SceneObject> Roots { get; } = new();

    public Dictionary<string, Material> MakeMaterials(List<MaterialSpec> descs)
    {
        var table = new Dictionary<string, Material>(StringComparer.Ordinal);
        foreach (var desc in descs)
        {
            var m = ContentLibrary.MakeMaterial(desc, _report);
            if (m is null)
            {
                continue;
            }

            // When errors are collected, the first material of a name stays in the table and the
            // later one is only reported.
            if (!table.TryAdd(desc.Name, m))
            {
                _report.Fail(desc.File, desc.Line, null, null, $"material '{desc.Name}' is defined twice");
            }
        }

        return table;
    }

    /// <summary>Queues top-level objects after checking every prefab they instance.</summary>
    public void AddRoots(List<ObjectSpec> roots, Scope scope)
    {
        var chain = new List<string>();
        foreach (var desc in roots)
        {
            // The whole tree under the entry is checked before it is queued, because Create reads
            // the documents that Prepare stores.
            Prepare(desc, chain, null);
            if (_tooMany)
            {
                // Prefabs nesting prefabs multiply: build nothing rather than part of a flood.
                _queue.Clear();
                _queueHead = 0;
                return;
            }

            _queue.Add(new CreateTask(desc, null, scope));
        }
    }

    /// <summary>
    /// Walks an entry, the prefab it instances and its children, storing documents and counting
    /// objects. The chain holds the names of the prefabs now being entered. Exactly 20,000 objects
    /// pass; the next one sets _tooMany, which ends the walk.
    /// </summary>
    private void Prepare(ObjectSpec desc, List<string> chain, string? parentPath)
    {
        var own = desc.Name ?? desc.Prefab ?? "?";
        var path = parentPath is null ? own : parentPath + "/" + own;
        if (desc.Prefab is { } name)
        {
            var doc = ResolvePrefab(name, desc, chain, path);
            if (doc is not null)
            {
                _prefabOf[desc] = doc;
                chain.Add(name);
                // The prefab's root takes the place of the instance entry, so it gets the entry's
                // parent path and adds no level of its own.
                Prepare(doc.Root, chain, parentPath);
                // Removed before the entry's own children are walked: they sit beside the prefab's
                // content, so instancing the same prefab there is not a cycle.
                chain.RemoveAt(chain.Count - 1);
            }
        }
        else if (++_total > MaxObjects)
        {
            _tooMany = true;
            _report.Fail(desc.File, desc.Line, path, null, $"the build makes more than {MaxObjects} objects (prefab instances counted whole)");
        }

        foreach (var child in desc.Children)
        {
            if (_tooMany)
            {
                return;
            }

            Prepare(child, chain, path);
        }
    }

    /// <summary>
    /// Gives the prefab's document, or null once the problem is reported. The cycle test must come
    /// before loading, or Prepare would descend without end: with a chain of a, b, a further a is
    /// reported as "a → b → a".
    /// </summary>
    private PrefabDoc? ResolvePrefab(string name, ObjectSpec desc, List<string> chain, string where)
    {
        if (!ContentLibrary.IsSafeName(name))
        {
            _report.Fail(desc.File, desc.PrefabLine, where, null, $"'{name}' is not a prefab name");
            return null;
        }

        if (chain.Contains(name))
        {
            _report.Fail(desc.File, desc.PrefabLine, where, null, $"prefab cycle: {string.Join(" → ", chain)} → {name}");
            return null;
        }

        if (!_lib.PrefabExists(name))
        {
            _report.Fail(desc.File, desc.PrefabLine, where, null, $"prefab '{name}' does not exist (no {ContentPaths.PrefabsFolder}/{name}{ContentPaths.PrefabSuffix})");
            return null;
        }

        return _lib.LoadPrefab(name, _report);
    }

    /// <summary>Creates the queued objects, one step of progress per object.</summary>
    public IEnumerable<float> CreatePhase()
    {
        while (_queueHead < _queue.Count)
        {
            var task = _queue[_queueHead];
            // The slot is emptied so the buffer does not keep the finished task's spec, parent and
            // scope reachable.
            _queue[_queueHead++] = default;
            // Resetting happens before Create, which may queue children; they then start again at
            // slot 0. The task was copied out above, so clearing does not lose it.
            if (_queueHead == _queue.Count)
            {
                _queue.Clear();
                _queueHead = 0;
            }

            var obj = Create(task);
            if (obj is not null && task.Parent is null)
            {
                Roots.Add(obj);
            }

            // With 4 objects counted, the first one made gives 0.2. The lower bound of 1 covers a
            // queue whose only entries failed their prefab check, where the total is 0.
            yield return 0.8f * _created / Math.Max(1, _total);
        }
    }

    /// <summary>Sets every field and binds every event list, then applies the instance overrides.</summary>
    public IEnumerable<float> AssignPhase()
    {
        int done = 0;
        for (int i = 0; i < _assignments.Count; i++)
        {
            Assign(_assignments[i]);
            if (++done % 32 == 0)
            {
                // Assigning covers the range from 0.8 to 0.95: after 64 of 128 assignments this
                // gives 0.875.
                yield return 0.8f + (0.15f * done / _assignments.Count);
            }
        }

        // Overrides written further out win: apply the deepest (innermost) instance's first.
        var extra = new ValueBuffer<Assignment>(16);
        foreach (int at in DeepestFirst())
        {
            // Only collects the field values; they are written in the loop below, after every
            // override has found its target.
            ApplyOverride(_overrides[at], extra);
        }

        for (int i = 0; i < extra.Count; i++)
        {
            Assign(extra[i]);
        }

        CheckOnePerScene();
        CheckRequired();
        yield return 1f;
    }

    // Stable, so overrides written at one depth apply in the order they were written.
    private int[] DeepestFirst()
    {
        int deepest = 0;
        for (int i = 0; i < _overrides.Count; i++)
        {
            deepest = Math.Max(deepest, _overrides[i].Depth);
        }

        var keys = new int[_overrides.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            // Turns depth round so the deepest sorts first: depths 0, 2, 1, 0 give keys 2, 0, 1, 2
            // and the order 1, 2, 0, 3. Outer instances are created before those nested in them,
            // so without this sort the inner overrides would often be written last and win.
            keys[i] = deepest - _overrides[i].Depth;
        }

        return StableOrder.Ascending(keys, deepest + 1);
    }

    // Checked after the overrides, since an instance may be the one that fills a field its prefab leaves open.
    private void CheckRequired()
    {
        for (int i = 0; i < _withRequired.Count; i++)
        {
            var w = _withRequired[i];
            foreach (var field in RequiredFields.Of(w.Component.GetType()))
            {
                // Looks at the value the field holds now, so it does not matter whether the
                // prefab, the instance or an override supplied it.
                if (RequiredFields.IsEmpty(field.GetValue(w.Component)))
                {
                    _report.Fail(w.File, w.Line, w.Component.Object.Path, w.Component.GetType().Name + "." + field.Name,
                        "must be set: the code that uses this object needs it");
                }
            }
        }
    }

    // Checked once every object has its final name, so both paths read as the scene shows them,
    // and in the order the scene reads from top to bottom, so "the first" is the one written
    // first. The error points at the later one where it was written (a prefab's file when a
    // prefab brought it) and names the scene, since two files may each be sound alone.
    private void CheckOnePerScene()
    {
        if (_onePerScene.Count < 2)
        {
            return;
        }

        var order = new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
        foreach (var root in Roots)
        {
            NumberInReadingOrder(root.Transform, order);
        }

        // An object outside the scene's tree reads after all of it.
        var keys = new int[_onePerScene.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            // With five objects in the tree, numbered 0 to 4, one outside it gets 5, which is why
            // the sort below is given one more than the count.
            keys[i] = order.GetValueOrDefault(_onePerScene[i].Component.Object, order.Count);
        }

        var first = new Dictionary<Type, Component>();
        foreach (int at in StableOrder.Ascending(keys, order.Count + 1))
        {
            var w = _onePerScene[at];
            var type = w.Component.GetType();
            // A failed TryAdd leaves the first component in place, so a third one is also reported
            // against the first.
            if (!first.TryAdd(type, w.Component))
            {
                _report.Fail(w.File, w.Line, w.Component.Object.Path, null,
                    $"a second {type.Name} in '{_scene.Name}', where there may be only one; the first is on '{first[type].Object.Path}'");
            }
        }
    }

    private static void NumberInReadingOrder(Transform t, Dictionary<SceneObject, int> order)
    {
        // The count is read before the entry is added, so numbering starts at 0. Parents come
        // before children: a root with children a and c, where a holds b, gives root 0, a 1, b 2,
        // c 3.
        order[t.Object] = order.Count;
        for (int i = 0; i < t.ChildCount; i++)
        {
            NumberInReadingOrder(t.GetChild(i), order);
        }
    }

    /// <summary>
    /// Makes one object per task, even through nested prefabs. If the scene instances A and A's
    /// root instances B, the object is made from B's root, then filled from B's root, A's root and
    /// the scene's entry, in that order.
    /// </summary>
    private SceneObject? Create(CreateTask task)
    {
        var desc = task.Desc;
        if (desc.Prefab is not null)
        {
            if (!_prefabOf.TryGetValue(desc, out var doc))
            {
                return null;
            }

            // The root is not known yet. Records made meanwhile hold this same Scope object, so
            // they see the root once it is set, and they read it only in AssignPhase.
            var inner = new Scope(null, doc.File, task.Scope.Depth + 1, MaterialsOf(doc));
            SceneObject? obj;
            if (doc.Root.Prefab is not null)
            {
                // The prefab's root is itself an instance of another prefab: build that first,
                // then this prefab's own values on top.
                obj = Create(new CreateTask(doc.Root, task.Parent, inner));
                // This call also fills in the values of doc.Root, which is the instance entry of
                // that inner task, so they must not be filled again here.
                if (obj is null)
                {
                    return null;
                }

                inner.Root = obj.Transform;
            }
            else
            {
                obj = NewObject(doc.Root, task.Parent);
                inner.Root = obj.Transform;
                Fill(doc.Root, obj, inner);
            }

            // The instance entry's own values come after the prefab's, so they win.
            Fill(desc, obj, task.Scope);
            foreach (var o in desc.Overrides)
            {
                // Keeps the scope the override was written in, so its references and materials are
                // looked up there and not inside the prefab.
                _overrides.Add(new PendingOverride(o, obj, task.Scope, task.Scope.Depth));
            }

            return obj;
        }

        var plain = NewObject(desc, task.Parent);
        Fill(desc, plain, task.Scope);
        return plain;
    }

    private SceneObject NewObject(ObjectSpec desc, Transform? parent)
    {
        var obj = new SceneObject(desc.Name ?? desc.Prefab ?? "Object", _scene, dormant: true);
        if (parent is not null)
        {
            // Position, rotation and scale in content are relative to the parent, so the local
            // values are kept when attaching.
            obj.Transform.SetParent(parent, keepWorldPlacement: false);
        }

        _created++;
        return obj;
    }

    /// <summary>
    /// Lays one spec over an object and may run several times on the same one. Null means the spec
    /// does not mention the value, so what an earlier layer set stays. Components are added at
    /// once, while their fields and the children wait in the lists.
    /// </summary>
    private void Fill(ObjectSpec desc, SceneObject obj, Scope scope)
    {
        if (desc.Name is not null)
        {
            obj.Name = desc.Name;
        }

        if (desc.Tag is not null)
        {
            obj.Tag = desc.Tag;
        }

        if (desc.Layer is { } layer)
        {
            obj.Layer = layer;
        }

        if (desc.Active is { } active)
        {
            obj.SetActive(active);
        }

        var t = obj.Transform;
        if (desc.Position is { } p)
        {
            t.LocalPosition = p;
        }

        if (desc.Rotation is { } r)
        {
            t.LocalRotation = r;
        }

        if (desc.Scale is { } s)
        {
            t.LocalScale = s;
        }

        foreach (var cs in desc.Components)
        {
            Component c;
            try
            {
                c = obj.AddComponent(cs.Type);
            }
            catch (Exception e)
            {
                // Reflection wraps an exception from the called code; the inner one names the real
                // cause.
                var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
                _report.Fail(desc.File, cs.Line, obj.Path, null, $"{cs.Type.Name} could not be made: {inner.GetType().Name}: {inner.Message}");
                continue;
            }

            if (cs.Enabled is { } enabled)
            {
                c.Enabled = enabled;
            }

            if (cs.Type.IsDefined(typeof(OnePerSceneAttribute), inherit: true))
            {
                _onePerScene.Add(new WrittenComponent(c, desc.File, cs.Line));
            }

            if (RequiredFields.Of(cs.Type).Length > 0)
            {
                _withRequired.Add(new WrittenComponent(c, desc.File, cs.Line));
            }

            foreach (var f in cs.Fields)
            {
                _assignments.Add(new Assignment(c, f, scope));
            }
        }

        foreach (var child in desc.Children)
        {
            // Children join the end of the queue, so an object exists before anything is attached
            // to it.
            _queue.Add(new CreateTask(child, obj.Transform, scope));
        }
    }

    private void ApplyOverride(PendingOverride o, ValueBuffer<Assignment> into)
    {
        var desc = o.Desc;
        var root = o.InstanceRoot;
        // A path of "." or an empty one means the instance's root itself; others are searched from
        // there.
        var target = desc.Path is "." or "" ? root.Transform : root.Transform.Find(desc.Path);
        if (target is null)
        {
            _report.Fail(o.WrittenIn.File, desc.Line, root.Path, null, $"override path '{desc.Path}' is not inside the prefab instance");
            return;
        }

        if (desc.Active is { } active)
        {
            target.Object.SetActive(active);
        }

        if (desc.Component is null)
        {
            return;
        }

        var c = target.Object.GetComponent(desc.Component);
        if (c is null)
        {
            _report.Fail(o.WrittenIn.File, desc.Line, target.Object.Path, null, $"override names {desc.Component.Name}, which the object does not have");
            return;
        }

        foreach (var f in desc.Fields)
        {
            into.Add(new Assignment(c, f, o.WrittenIn));
        }
    }

    private void Assign(Assignment a)
    {
        var field = a.Field.Field;
        var node = a.Field.Value;
        // The reader was given this one _refs object, so the scope must be switched before each
        // read, or paths and materials would be looked up in the previous assignment's scope.
        _refs.Current = a.Scope;
        try
        {
            field.SetValue(a.Target, _reader.Read(node, field.FieldType, field.GetValue(a.Target)));
        }
        catch (ContentValueException e)
        {
            _report.Fail(a.Scope.File, e.Line, a.Target.Object.Path, a.Target.GetType().Name + "." + field.Name, e.Message);
        }
        catch (Exception e) when (e is not SceneBuildException)
        {
            // A SceneBuildException is let through by the filter, since it already carries a
            // finished message, for example from building a template while reading this field.
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            _report.Fail(a.Scope.File, ContentParser.Line(node), a.Target.Object.Path, a.Target.GetType().Name + "." + field.Name, inner.GetType().Name + ": " + inner.Message);
        }
    }

    private Dictionary<string, Material> MaterialsOf(PrefabDoc doc)
    {
        // Instances of the same document in this build share one set of materials.
        if (!_prefabMaterials.TryGetValue(doc, out var table))
        {
            table = MakeMaterials(doc.Materials);
            _prefabMaterials[doc] = table;
        }

        return table;
    }

    /// <summary>Builds a prefab whole, outside any loaded scene, as a template that code copies.</summary>
    private SceneObject BuildTemplate(string name, int line)
    {
        // This lookup also ends the recursion when a prefab refers to itself as a template.
        if (_templates.TryGetValue(name, out var known))
        {
            return known;
        }

        if (!ContentLibrary.IsSafeName(name) || !_lib.PrefabExists(name))
        {
            throw new ContentValueException(line, $"prefab '{name}' does not exist (no {ContentPaths.PrefabsFolder}/{name}{ContentPaths.PrefabSuffix})");
        }

        var doc = _lib.LoadPrefab(name, _report) ?? throw new ContentValueException(line, $"prefab '{name}' could not be read");
        // A builder of its own keeps the nested work apart from the lists and current scope that
        // this builder is in the middle of using.
        var sub = new ContentBuilder(_lib, _report, new Scene("template " + name, 0), _pathScene, _templates);
        // A made-up instance entry sends the template down the same path as an instance in a
        // scene, including the cycle and size checks.
        var desc = new ObjectSpec { File = doc.File, Line = 1, Prefab = name };
        sub.AddRoots([desc], new Scope(null, doc.File, 0, new Dictionary<string, Material>()));
        // The iterator does its work only while enumerated; the progress values are not needed
        // here.
        foreach (var _ in sub.CreatePhase())
        {
        }

        // Reached when errors are collected and the prefab held too many objects or its root could
        // not be made. The exception lets Assign report the field that asked for it.
        if (sub.Roots.Count == 0)
        {
            throw new ContentValueException(line, $"prefab '{name}' could not be built");
        }

        // Known before its fields are set, so a template may hold a template of its own prefab.
        _templates[name] = sub.Roots[0];
        foreach (var _ in sub.AssignPhase())
        {
        }

        return sub.Roots[0];
    }

    /// <summary>
    /// Shared by reference among the records of one prefab instance, or of the top-level entries,
    /// so setting Root once reaches them all.
    /// </summary>
    internal sealed class Scope
    {
        public Scope(Transform? root, string file, int depth, Dictionary<string, Material> materials)
        {
            Root = root;
            File = file;
            Depth = depth;
            Materials = materials;
        }

        /// <summary>The prefab instance paths start from, or null for the scene's roots.</summary>
        public Transform? Root { get; set; }

        /// <summary>The file the values were written in (for messages).</summary>
        public string File { get; }

        /// <summary>How many prefab instances deep the values were written.</summary>
        public int Depth { get; }

        public Dictionary<string, Material> Materials { get; }
    }

    private readonly record struct CreateTask(ObjectSpec Desc, Transform? Parent, Scope Scope);

    private readonly record struct Assignment(Component Target, FieldSpec Field, Scope Scope);

    private readonly record struct WrittenComponent(Component Component, string File, int Line);

    private readonly record struct PendingOverride(OverrideSpec Desc, SceneObject InstanceRoot, Scope WrittenIn, int Depth);

    private sealed class ReferenceScope : IReferenceScope
    {
        private readonly ContentBuilder _owner;

        public ReferenceScope(ContentBuilder owner) => _owner = owner;

        public Scope Current { get; set; } = null!;

        /// <summary>
        /// Inside a prefab instance, "Door" is searched from its root, while "/Door" goes to the
        /// path scene with the slash cut off. With no root, both forms search the path scene.
        /// </summary>
        public SceneObject ResolveObject(string path, int line)
        {
            var root = Current.Root;
            SceneObject? found;
            if (path.StartsWith('/'))
            {
                found = _owner._pathScene.FindPath(path[1..]);
            }
            else if (root is null)
            {
                found = _owner._pathScene.FindPath(path);
            }
            else
            {
                found = path is "." or "" ? root.Object : root.Find(path)?.Object;
            }

            return found ?? throw new ContentValueException(line, root is null || path.StartsWith('/')
                ? $"no object at path '{path}' in the scene"
                : $"no object at path '{path}' inside '{root.Object.Path}'");
        }

        /// <summary>
        /// Resolve gives a reason whenever it returns null, so the message is present.
        /// </summary>
        public Type ResolveComponentType(string name, int line) =>
            _owner._lib.Types.Resolve(name, out var problem) ?? throw new ContentValueException(line, problem!);

        public IAsset ResolveAsset(string kind, string name, int line)
        {
            // Materials defined in the same file come first and hide a shared asset of that name.
            if (kind == "material" && Current.Materials.TryGetValue(name, out var local))
            {
                return local;
            }

            return Assets.TryGet(kind, name, out var asset) ? asset : throw ValueReader.MissingAsset(kind, name, line);
        }

        public SceneObject Template(string prefab, int line) => _owner.BuildTemplate(prefab, line);
    }
}
