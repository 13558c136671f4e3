namespace Brackwater.Engine.Sequencer;

/// <summary>Moves every playing director on once per frame, before animation, so cutscene poses and shots land the same frame.</summary>
public sealed class SequencerSystem : EngineSystem
{
    private readonly List<Director?> _directors = new();
    private bool _iterating;
    private bool _holes;

    /// <summary>Ahead of animation (100) and IK, which may correct what the tracks posed.</summary>
    public override int Order => 50;

    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _directors.Count; i++)
            {
                if (_directors[i] is not null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal void Register(Director d)
    {
        if (d._systemSlot >= 0)
        {
            return;
        }

        d._systemSlot = _directors.Count;
        _directors.Add(d);
    }

    internal void Unregister(Director d)
    {
        int slot = d._systemSlot;
        if (slot < 0 || slot >= _directors.Count || !ReferenceEquals(_directors[slot], d))
        {
            return;
        }

        d._systemSlot = -1;
        _directors[slot] = null;
        _holes = true;
        if (!_iterating)
        {
            Compact();
        }
    }

    public override void Evaluate()
    {
        float dt = Time.DeltaTime;
        float udt = Time.UnscaledDeltaTime;
        _iterating = true;
        try
        {
            // Directors started during this pass wait for the next frame.
            int n = _directors.Count;
            for (int i = 0; i < n; i++)
            {
                var d = _directors[i];
                if (d is null || !d.IsActiveAndEnabled)
                {
                    continue;
                }

                try
                {
                    d.Advance(dt, udt);
                }
                catch (Exception e)
                {
                    Log.Error(e, "cutscene on " + d.Name);
                }
            }
        }
        finally
        {
            _iterating = false;
        }

        if (_holes)
        {
            Compact();
        }
    }

    public override void Shutdown()
    {
        for (int i = 0; i < _directors.Count; i++)
        {
            if (_directors[i] is { } d)
            {
                d._systemSlot = -1;
            }
        }

        _directors.Clear();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _directors.Count; r++)
        {
            var d = _directors[r];
            if (d is null)
            {
                continue;
            }

            d._systemSlot = w;
            _directors[w++] = d;
        }

        _directors.RemoveRange(w, _directors.Count - w);
        _holes = false;
    }
}
