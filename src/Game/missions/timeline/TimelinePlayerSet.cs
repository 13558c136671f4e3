using Brackwater.Engine.Cameras;
using Tarn;

/// <summary>Points a cutscene camera at the playable character the player chose (the "Character" preference).</summary>
public sealed class TimelinePlayerSet : Component
{
    public VirtualCamera? Camera;

    /// <summary>One per playable character, in the order of the "Character" preference.</summary>
    public Transform?[] Targets = [];

    public bool LookAt;

    public bool Follow;

    protected override void OnStart()
    {
        int index = Prefs.GetInt(PrefKeys.Character);
        if (Targets is null || index < 0 || index >= Targets.Length || Targets[index] is null)
        {
            Log.Error("TimelinePlayerSet on " + Name + ": no target for character " + index);
            return;
        }

        if (!Camera.IsAlive())
        {
            return;
        }

        var target = Targets[index];
        if (LookAt)
        {
            Camera!.LookAt = target;
        }

        if (Follow)
        {
            Camera!.Follow = target;
        }
    }
}
