namespace Brackwater.Engine.Sequencer;

/// <summary>Moves every playing director on once per frame, before animation, so cutscene poses and shots land the same frame.</summary>
public sealed class SequencerSystem : EngineSystem
{
    // Made with the system, so no frame pays for creating the delegates.
    private readonly Action<Director> _advance = static x => x.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
    private readonly Func<Director, string, string> _describe = static (x, what) => what + x.Name;

    // Directors join while they play and leave when they stop or are disabled.
    private readonly MemberList<Director> _directors = new();

    public int PlayingCount => _directors.LiveCount;

    internal void Register(Director d) => _directors.Add(d);

    internal void Unregister(Director d) => _directors.Remove(d);

    public override void Evaluate()
    {
        _directors.BeginWalk();
        try
        {
            // Directors started during this pass wait for the next frame.
            int n = _directors.Count;
            for (int i = 0; i < n; i++)
            {
                var d = _directors.Slot(i);
                if (d is null || !d.IsActiveAndEnabled)
                {
                    continue;
                }

                Guarded.Call(d, _advance, typeof(Director), "cutscene on ", _describe);
            }
        }
        finally
        {
            _directors.EndWalk();
        }
    }
}
