/*
 * Searches the loaded scenes by component type, tag or name, and destroys or copies object
 * hierarchies. Searches walk from each scene's roots downwards, parent before child. A copy is
 * built in steps: CopyDormant clones the shape and then the component fields while the objects are
 * dormant, the caller places the result, and Awaken starts its lifecycle. Awakening sets flags on
 * the whole hierarchy before the first hook runs. Hooks can change the hierarchy during
 * destruction and waking, so the order of those loops matters.
 */
namespace Brackwater.Engine;

/// <summary>Finding, copying and destroying scene objects across all loaded scenes.</summary>
public static class Objects
{
    /// <summary>First live component of the type on an active object, in scene and hierarchy order.</summary>
    public static T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var scene in SceneManager.LoadedScenesInternal)
        {
            var roots = scene.RootList;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = roots[i].GetComponentInChildren<T>(includeInactive);
                // GetComponentInChildren also looks into dormant objects, so the active state is
                // checked again here to keep half-built ones out of a normal search. T may be an
                // interface, hence the test for Component.
                if (found is not null && (includeInactive || found is not Component c || c.Object.ActiveInHierarchy))
                {
                    return found;
                }
            }
        }

        return null;
    }

    public static List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>Every live component of the type, appended to a list the caller keeps; allocates nothing once the list has room.</summary>
    public static void FindAll<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        // SearchScene is asked by index until it returns null, which ends the search.
        for (int s = 0; SceneManager.SearchScene(s) is { } scene; s++)
        {
            var roots = scene.RootList;
            for (int i = 0; i < roots.Count; i++)
            {
                roots[i].GetComponentsInChildren(into, includeInactive);
            }
        }
    }

    public static SceneObject? FindWithTag(string tag)
    {
        for (int s = 0; SceneManager.SearchScene(s) is { } scene; s++)
        {
            var roots = scene.RootList;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FindTagIn(roots[i], tag);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public static List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var scene in SceneManager.LoadedScenesInternal)
        {
            foreach (var root in scene.RootList)
            {
                // CollectIn goes on below a match, so tagged objects nested in one another are all
                // listed, parent first.
                CollectIn(root, o => o.Tag == tag, list);
            }
        }

        return list;
    }

    /// <summary>An active object by name, or by path when the name holds '/'.</summary>
    public static SceneObject? FindByName(string name)
    {
        // A name with '/' is treated only as a path. "Hud/Bar/Fill" looks for an active root named
        // "Hud" and asks its transform for "Bar/Fill".
        if (name.Contains('/'))
        {
            var first = name[..name.IndexOf('/')];
            var rest = name[(name.IndexOf('/') + 1)..];
            foreach (var scene in SceneManager.LoadedScenesInternal)
            {
                foreach (var root in scene.RootList)
                {
                    if (root.Name == first && root.ActiveInHierarchy)
                    {
                        var t = root.Transform.Find(rest);
                        // When the rest of the path leads to nothing active, the search moves on
                        // to the next root, since several roots may share a name.
                        if (t is not null && t.Object.ActiveInHierarchy)
                        {
                            return t.Object;
                        }
                    }
                }
            }

            return null;
        }

        foreach (var scene in SceneManager.LoadedScenesInternal)
        {
            foreach (var root in scene.RootList)
            {
                var found = FindIn(root, o => o.Name == name);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    // Asked for every frame by guidance and watchers, so it walks without a delegate.
    private static SceneObject? FindTagIn(SceneObject o, string tag)
    {
        // An inactive object ends the walk here: nothing below it can be active, so the whole
        // branch is skipped.
        if (!o.ActiveInHierarchy)
        {
            return null;
        }

        if (o.Tag == tag)
        {
            return o;
        }

        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindTagIn(children[i].Object, tag);
            if (f is not null)
            {
                return f;
            }
        }

        return null;
    }

    /// <summary>
    /// Depth first, as in FindTagIn, but with a caller's test; the first match in hierarchy order
    /// wins.
    /// </summary>
    private static SceneObject? FindIn(SceneObject o, Func<SceneObject, bool> match)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }

        if (match(o))
        {
            return o;
        }

        foreach (var c in o.Transform.ChildList)
        {
            var f = FindIn(c.Object, match);
            if (f is not null)
            {
                return f;
            }
        }

        return null;
    }

    private static void CollectIn(SceneObject o, Func<SceneObject, bool> match, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        if (match(o))
        {
            into.Add(o);
        }

        foreach (var c in o.Transform.ChildList)
        {
            CollectIn(c.Object, match, into);
        }
    }

    /// <summary>Destroys an object with everything under it: disabled and destroyed hooks run at once.</summary>
    public static void Destroy(SceneObject? obj)
    {
        // An object that is no longer alive is left alone, so destroying it twice runs its hooks
        // once.
        if (!obj.IsAlive())
        {
            return;
        }

        // Hooks run while the object is still linked to its parent and scene; the unlinking comes
        // after.
        DestroyRecursive(obj);
        var parent = obj.Transform.Parent;
        // Only the top object is unlinked here. A scene lists just its roots, so an object with a
        // parent has no entry to remove.
        if (parent is null)
        {
            obj._scene?.RemoveRoot(obj);
        }

        obj.Transform.DetachForDestroy();
    }

    /// <summary>Destroys one component (never the transform).</summary>
    public static void Destroy(Component? component)
    {
        if (!component.IsAlive())
        {
            return;
        }

        // An object cannot exist without its transform, so a request to destroy the transform
        // takes the whole object with it.
        if (component is Transform t)
        {
            Destroy(t.Object);
            return;
        }

        // The lifecycle goes first, so the component is still listed on its object while its hooks
        // run.
        EngineWorld.Current.Lifecycle.DestroyComponent(component);
        component.Object.RemoveComponentEntry(component);
    }

    /// <summary>
    /// Works from the leaves up: children go before their parent, and the object is marked
    /// destroyed only after its own components are done.
    /// </summary>
    private static void DestroyRecursive(SceneObject obj)
    {
        var children = obj.Transform.ChildList;
        // Running backwards keeps the indexes of unvisited entries valid when a hook removes the
        // current one.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            DestroyRecursive(children[i].Object);
        }

        var comps = obj.Components;
        // The transform is the first component added, so in this order it is the last to go.
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            EngineWorld.Current.Lifecycle.DestroyComponent(comps[i]);
        }

        obj.IsDestroyed = true;
        HierarchyChanges.Note();
    }

    /// <summary>Copies a template object with its whole hierarchy under a parent (or into the active scene).</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        // The copy is made in the scene it will live in: the parent's, or the active one when
        // there is no parent.
        var copy = CopyDormant(template, parent is null ? SceneManager.ActiveSceneForNewObjects : parent.Object.Scene, out _);
        if (parent is not null)
        {
            // Keeps the template's local placement, now relative to the new parent. This happens
            // before waking, so hooks see the final parent.
            copy.Transform.SetParent(parent, keepWorldPlacement: false);
        }

        Awaken(copy);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = CopyDormant(template, parent is null ? SceneManager.ActiveSceneForNewObjects : parent.Object.Scene, out _);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorldPlacement: false);
        }

        // Set after parenting, so the parent's own placement cannot shift the result, and before
        // waking, so hooks already see it.
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        Awaken(copy);
        return copy;
    }

    /// <summary>
    /// Copies the template's whole object and returns the first component on the copy that fits the
    /// template's runtime type, which may be a subclass of T.
    /// </summary>
    public static T Instantiate<T>(T template, Transform? parent = null)
        where T : Component
    {
        var obj = Instantiate(template.Object, parent);
        return (T)obj.GetComponent(template.GetType())!;
    }

    /// <summary>Builds the copy without running any lifecycle; <see cref="Awaken"/> brings it to life.</summary>
    internal static SceneObject CopyDormant(SceneObject template, Scene scene, out CopyMap map)
    {
        map = new CopyMap();
        // The shape of the whole hierarchy comes first, so the map already holds each object and
        // component when fields are copied, even for references to something further down.
        var copy = CloneShape(template, null, scene, map);
        CopyComponentFields(template, copy, map);
        return copy;
    }

    private static SceneObject CloneShape(SceneObject src, Transform? parent, Scene scene, CopyMap map)
    {
        // Dormant objects run no lifecycle when components are added, which lets the copy be
        // completed before any hook sees it.
        var obj = new SceneObject(src.Name, scene, dormant: true)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        if (!src.ActiveSelf)
        {
            obj.SetActive(false);
        }

        map.Add(src, obj);
        map.Add(src.Transform, obj.Transform);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, keepWorldPlacement: false);
        }

        // Written after SetParent, so parenting cannot alter the copied local values.
        obj.Transform.LocalPosition = src.Transform.LocalPosition;
        obj.Transform.LocalRotation = src.Transform.LocalRotation;
        obj.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            // The constructor has already made the transform, and AddComponent refuses to add
            // another. CopyComponentFields must skip the same entries, or its pairing breaks.
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            var nc = obj.AddComponent(c.GetType());
            nc.Enabled = c.Enabled;
            map.Add(c, nc);
        }

        foreach (var child in src.Transform.ChildList)
        {
            CloneShape(child.Object, obj.Transform, scene, map);
        }

        return obj;
    }

    /// <summary>
    /// Pairs source and copy by position, so both hierarchies must still have the order CloneShape
    /// gave them.
    /// </summary>
    private static void CopyComponentFields(SceneObject src, SceneObject dst, CopyMap map)
    {
        var sc = src.Components;
        var dc = dst.Components;
        // The copy has no slots for destroyed components, so it needs its own index. With source
        // [Transform, destroyed A, B] and copy [Transform, B], i = 2 pairs with j = 1.
        int j = 0;
        for (int i = 0; i < sc.Count; i++)
        {
            if (sc[i] is Transform || sc[i].IsDestroyed)
            {
                continue;
            }

            while (j < dc.Count && dc[j] is Transform)
            {
                j++;
            }

            FieldCopier.CopyFields(sc[i], dc[j], map);
            // Runs once this component's fields are in place; components later in the walk have
            // not received theirs yet.
            dc[j].RunCopied(sc[i], map);
            j++;
        }

        for (int i = 0; i < src.Transform.ChildList.Count; i++)
        {
            CopyComponentFields(src.Transform.ChildList[i].Object, dst.Transform.ChildList[i].Object, map);
        }
    }

    /// <summary>Ends the dormant state of a built hierarchy and runs created / enabled where active.</summary>
    internal static void Awaken(SceneObject root) => AwakenAll([root]);

    /// <summary>
    /// Brings built hierarchies to life together: every object first gets its active state, so
    /// hooks that search the scene see objects further down it, then created / enabled run in order.
    /// </summary>
    internal static void AwakenAll(IReadOnlyList<SceneObject> roots)
    {
        // Flags are settled for all roots before any hook runs, so a hook in the first hierarchy
        // can find active objects in the last.
        for (int i = 0; i < roots.Count; i++)
        {
            SetDormant(roots[i], false);
            ComputeActivation(roots[i]);
        }

        for (int i = 0; i < roots.Count; i++)
        {
            ActivateTree(roots[i]);
        }

        for (int i = 0; i < roots.Count; i++)
        {
            PrepareHidden(roots[i]);
        }
    }

    // After the active ones woke, so what a hidden object prepares can find them.
    private static void PrepareHidden(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        // The flag is read now, not before waking, so an object that a hook has just hidden is
        // prepared too. The walk goes on below active objects, which may have hidden children.
        if (!o._activeInHierarchy)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is IPreparedWhileHidden && !c.IsDestroyed)
                {
                    Guarded.Call(c, static x => ((IPreparedWhileHidden)x).PrepareWhileHidden(), c.GetType(), "prepared while hidden", Guarded.OfComponent);
                }
            }
        }

        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            PrepareHidden(children[i].Object);
        }
    }

    /// <summary>
    /// Sets flags only and runs no hooks. Parents come before children because each child reads its
    /// parent's fresh flag: under an inactive parent, a child with ActiveSelf true still gets
    /// false.
    /// </summary>
    private static void ComputeActivation(SceneObject o)
    {
        var parent = o.Transform.Parent;
        o._activeInHierarchy = o.ActiveSelf && (parent is null || parent.Object._activeInHierarchy);
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            ComputeActivation(children[i].Object);
        }
    }

    private static void SetDormant(SceneObject o, bool value)
    {
        o._dormant = value;
        foreach (var c in o.Transform.ChildList)
        {
            SetDormant(c.Object, value);
        }
    }

    private static void ActivateTree(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        // Checked on arrival, so an object switched off by an earlier hook is not woken.
        if (o._activeInHierarchy)
        {
            EngineWorld.Current.Lifecycle.OnObjectActivated(o);
        }

        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            // Kept in a local because waking it can change the list under this loop.
            var child = children[i];
            ActivateTree(child.Object);

            // A child that left its parent while waking (destroyed itself, moved to the top) must
            // not make its next sibling skip waking: that sibling now sits at this index.
            if (i < children.Count && !ReferenceEquals(children[i], child))
            {
                // With children [A, B, C], if A leaves while waking, B moves to index 0; stepping
                // back to -1 makes the loop's increment land on B.
                i--;
            }
        }
    }
}
