/*
 * Samples a list of placement keys at the cutscene time and writes the result to the bound
 * object's transform. Sample does the interpolation and keeps no state, while the nested mixer,
 * one per CreateMixer call, remembers the object's placement for its own play. OnPlayStart must
 * run before OnPlayStop for a restore to have anything to give back. Keys must be stored in
 * ascending time, because Sample walks them in list order.
 */
namespace Brackwater.Engine.Sequencer;

/// <summary>
/// Moves the bound object along keyed placements: linear (or eased) between keys, holding the
/// first before it and the last after it. The object gets its own placement back when the play
/// stops only if <see cref="RestoreOnStop"/> is set; otherwise it stays where the cutscene left it.
/// </summary>
public sealed class TransformTrack : CutsceneTrack
{
    public List<TransformKey> Keys = new();

    /// <summary>Keys are world placements; otherwise relative to the object's parent.</summary>
    public bool World = true;

    public bool AnimatePosition = true;

    public bool AnimateRotation = true;

    public bool RestoreOnStop;

    public override float End
    {
        get
        {
            // Starts from the base end so that keys can only lengthen the track, never shorten it.
            float end = base.End;
            for (int i = 0; i < Keys.Count; i++)
            {
                end = MathF.Max(end, Keys[i].Time);
            }

            return end;
        }
    }

    /// <summary>
    /// Appends without sorting, so calls must be made in ascending time; returns the track for
    /// chaining.
    /// </summary>
    public TransformTrack Key(float time, Vector3 position, Vector3 eulerDegrees, bool smooth = false)
    {
        Keys.Add(new TransformKey { Time = time, Position = position, Rotation = eulerDegrees, Smooth = smooth });
        return this;
    }

    /// <summary>Placement at <paramref name="time"/>; false when there are no keys.</summary>
    public bool Sample(double time, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        int n = Keys.Count;
        if (n == 0)
        {
            return false;
        }

        var first = Keys[0];
        // Strictly later times reach the loop, so Keys[i - 1] exists and lies before the sampled
        // time.
        if (n == 1 || time <= first.Time)
        {
            position = first.Position;
            rotation = MathX.Euler(first.Rotation);
            return true;
        }

        for (int i = 1; i < n; i++)
        {
            var b = Keys[i];
            // Stops at the first key at or after the time. Two keys sharing a time make a cut: at
            // exactly that time the earlier one applies, just after it motion starts from the
            // later one.
            if (time > b.Time)
            {
                continue;
            }

            var a = Keys[i - 1];
            float span = b.Time - a.Time;
            // Share of the segment covered: with keys at 2 and 6, time 3 gives 0.25.
            float u = span > 0f ? (float)((time - a.Time) / span) : 1f;
            // One smooth key is enough to ease the whole segment, at both of its ends.
            if (a.Smooth || b.Smooth)
            {
                // Smoothstep keeps 0, 0.5 and 1 in place and flattens the ends; 0.25 becomes about
                // 0.156.
                u = u * u * (3f - (2f * u));
            }

            position = Vector3.Lerp(a.Position, b.Position, u);
            // Slerp works on the converted quaternions, so a segment follows the arc between two
            // orientations and does not count full turns in the Euler angles.
            rotation = Quaternion.Slerp(MathX.Euler(a.Rotation), MathX.Euler(b.Rotation), u);
            return true;
        }

        var last = Keys[n - 1];
        position = last.Position;
        rotation = MathX.Euler(last.Rotation);
        return true;
    }

    public override TrackMixer CreateMixer() => new Mixer();

    private sealed class Mixer : TrackMixer
    {
        private Vector3 _position;
        private Quaternion _rotation;
        /// <summary>
        /// True only between a start that found an object and the next stop, so a restore never
        /// writes unset fields.
        /// </summary>
        private bool _captured;

        public override void OnPlayStart(object? binding)
        {
            var o = Binding.ObjectOf(binding);
            _captured = o is not null;
            if (o is not null)
            {
                // Saved in local space even for world keys, so a restore keeps the object in place
                // relative to its parent.
                _position = o.Transform.LocalPosition;
                _rotation = o.Transform.LocalRotation;
            }
        }

        public override void ProcessFrame(object? binding, double time)
        {
            var o = Binding.ObjectOf(binding);
            var track = (TransformTrack)Track;
            // An unbound track or one without keys leaves the transform alone instead of moving it
            // to the origin.
            if (o is null || !track.Sample(time, out var p, out var r))
            {
                return;
            }

            var t = o.Transform;
            if (track.World)
            {
                if (track.AnimatePosition)
                {
                    t.Position = p;
                }

                if (track.AnimateRotation)
                {
                    t.Rotation = r;
                }
            }
            else
            {
                if (track.AnimatePosition)
                {
                    t.LocalPosition = p;
                }

                if (track.AnimateRotation)
                {
                    t.LocalRotation = r;
                }
            }
        }

        public override void OnPlayStop(object? binding)
        {
            var o = Binding.ObjectOf(binding);
            if (o is not null && _captured && ((TransformTrack)Track).RestoreOnStop)
            {
                // Both parts go back even when only one of them was animated.
                o.Transform.LocalPosition = _position;
                o.Transform.LocalRotation = _rotation;
            }

            _captured = false;
        }
    }
}
