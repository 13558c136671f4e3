using Tarn;

/// <summary>
/// The level catalogue: entry i is the scene of level i. It is made in the menus and kept
/// across scene loads, so level selection and the in-level HUD read the same list; the copy
/// in a menu scene that is entered again removes itself.
/// </summary>
public sealed class SceneDataHandler : FrameworkManager<SceneDataHandler>
{
    public SceneData[] scenesData = [];

    public static SceneDataHandler? Instance => ManagerSearch.Find<SceneDataHandler>();

    protected override bool LivesAcrossScenes => true;

    protected override bool ClaimSlot()
    {
        // Surviving loads keeps a whole root alive: a catalogue placed inside a level's frame
        // must leave the frame first, or the frame (HUD, game manager) would outlive its level.
        if (!Singleton<SceneDataHandler>.Slot.IsAlive() && Transform.Parent is not null)
        {
            Transform.SetParent(null, true);
        }

        return base.ClaimSlot();
    }

    /// <summary>
    /// The scene name of a level, or null (with an error line) when the level has no usable
    /// entry: a stored level outside the catalogue must not stop the game.
    /// </summary>
    public string? SceneNameOf(int level)
    {
        if (scenesData is null || level < 0 || level >= scenesData.Length)
        {
            Log.Error("level " + level + " has no entry in the scene catalogue (" + (scenesData?.Length ?? 0) + " entries)");
            return null;
        }

        var name = scenesData[level]?.SceneName;
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("catalogue entry " + level + " names no scene");
            return null;
        }

        return name;
    }
}
