using Brackwater.Engine.UI;

/// <summary>Finding, making and taking away the promotional banner objects by their names.</summary>
public static class PromoObjects
{
    public const string CloneSuffix = "(Clone)";

    /// <summary>The scene the build opens with.</summary>
    public const string FirstScene = "Splash";

    /// <summary>The object of the main menu whose children are the promotional spots.</summary>
    public const string Spots = "2";

    /// <summary>Shows or hides children <paramref name="indices"/> of the object named <paramref name="name"/>, when there is one.</summary>
    public static void SetChildren(string name, bool active, params ReadOnlySpan<int> indices)
    {
        var parent = Objects.FindByName(name);
        foreach (int i in indices)
        {
            Child(parent, i)?.SetActive(active);
        }
    }

    /// <summary>Puts the canvas of <paramref name="obj"/> at <paramref name="order"/>.</summary>
    public static void SetSortingOrder(SceneObject? obj, int order)
    {
        if (obj.IsAlive() && obj!.GetComponent<Canvas>() is { } canvas)
        {
            canvas.SortingOrder = order;
        }
    }

    /// <summary>Child <paramref name="index"/> of <paramref name="parent"/>, or null when it has fewer children.</summary>
    public static SceneObject? Child(SceneObject? parent, int index)
    {
        if (!parent.IsAlive() || index < 0 || index >= parent!.Transform.ChildCount)
        {
            return null;
        }

        return parent.Transform.GetChild(index).Object;
    }

    /// <summary>
    /// A new instance of template <paramref name="template"/> ("Ban" makes "Ban(Clone)"). A
    /// promotional banner (one with <see cref="DOYU"/>) is kept across scene loads; the other
    /// promotions belong to the screen that made them.
    /// </summary>
    public static SceneObject? Create(string template)
    {
        // Each visit of a screen makes its promotion again; the copy from the last visit goes,
        // or the copies would pile up, since each one outlives its screen.
        Destroy(template);
        var made = PromoTemplates.Build(template);
        if (made is null)
        {
            Log.Warning("there is no promotional template named '" + template + "'");
            return null;
        }

        made.Name = template + CloneSuffix;
        if (made.GetComponent<DOYU>() is not null)
        {
            SceneManager.KeepAcrossLoads(made);
        }

        return made;
    }

    /// <summary>Destroys the live instance of template <paramref name="template"/>, when there is one.</summary>
    public static void Destroy(string template)
    {
        if (Find(template) is { } found)
        {
            Objects.Destroy(found);
        }
    }

    public static SceneObject? Find(string template) => Objects.FindByName(template + CloneSuffix);
}
