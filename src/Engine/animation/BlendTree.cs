/*
 * Turns one or two parameter values into blend weights for a list of child motions, which may
 * themselves be blend trees. The constructor fixes the tree's type, which decides both the Add
 * overload that is accepted (the other throws) and the branch ComputeWeights takes. Add fills
 * Children, and ComputeWeights writes each child's weight at that child's index in the list. The
 * tree stores only parameter names and their hashes; the current values are passed in on each
 * call.
 */
namespace Brackwater.Engine.Animation;

/// <summary>
/// Blends child motions by one or two float parameters. Children share the tree's normalised
/// time, so a walk and a run blended together keep their feet in step.
/// </summary>
public sealed class BlendTree : Motion
{
    private readonly string _name;
    private string _parameter = string.Empty;
    private string _parameterY = string.Empty;

    public BlendTree(string name, BlendTreeType type, string parameter, string? parameterY = null)
    {
        _name = name;
        BlendType = type;
        Parameter = parameter;
        ParameterY = parameterY ?? string.Empty;
        if (type == BlendTreeType.FreeformCartesian2D && ParameterY.Length == 0)
        {
            throw new ArgumentException($"2D blend tree '{name}' needs a second parameter");
        }
    }

    public override string Name => _name;

    public BlendTreeType BlendType { get; }

    public string Parameter
    {
        get => _parameter;
        private set
        {
            _parameter = value;
            ParameterHash = Animator.StringToHash(value);
        }
    }

    public string ParameterY
    {
        get => _parameterY;
        private set
        {
            _parameterY = value;
            ParameterYHash = value.Length == 0 ? 0 : Animator.StringToHash(value);
        }
    }

    public int ParameterHash { get; private set; }

    public int ParameterYHash { get; private set; }

    public List<ChildMotion> Children { get; } = new();

    public override bool IsLooping
    {
        get
        {
            // One looping child is enough, nested trees included; an empty tree or one with only
            // null motions does not loop.
            foreach (var c in Children)
            {
                if (c.motion is { IsLooping: true })
                {
                    return true;
                }
            }

            return false;
        }
    }

    internal override int MaxDepthChildren
    {
        get
        {
            // The widest single level, not a total: a tree of 3 children, one of them a tree of 5,
            // gives 5. Children without a motion still count.
            int n = Children.Count;
            foreach (var c in Children)
            {
                if (c.motion is not null)
                {
                    n = Math.Max(n, c.motion.MaxDepthChildren);
                }
            }

            return n;
        }
    }

    public BlendTree Add(Motion motion, float threshold, float timeScale = 1f)
    {
        if (BlendType != BlendTreeType.Simple1D)
        {
            throw new InvalidOperationException($"blend tree '{Name}' is two-dimensional: give a position");
        }

        int i = 0;
        // Keeps thresholds ascending, which the segment search in ComputeWeights depends on. An
        // equal threshold goes after those already there: adding 2 to 0, 2, 4 inserts at index 2.
        while (i < Children.Count && Children[i].threshold <= threshold)
        {
            i++;
        }

        Children.Insert(i, new ChildMotion { motion = motion, threshold = threshold, timeScale = timeScale });
        return this;
    }

    public BlendTree Add(Motion motion, Vector2 position, float timeScale = 1f)
    {
        if (BlendType != BlendTreeType.FreeformCartesian2D)
        {
            throw new InvalidOperationException($"blend tree '{Name}' is one-dimensional: give a threshold");
        }

        Children.Add(new ChildMotion { motion = motion, position = position, timeScale = timeScale });
        return this;
    }

    /// <summary>Child weights (summing to 1) at the given parameter values.</summary>
    public void ComputeWeights(float x, float y, Span<float> weights)
    {
        int n = Children.Count;
        // The span must hold at least one entry per child; entries past that are left untouched.
        weights[..n].Clear();
        if (n == 0)
        {
            return;
        }

        if (n == 1)
        {
            weights[0] = 1f;
            return;
        }

        // A parameter that is not a number would match no band and leave the bones unposed.
        x = float.IsNaN(x) ? 0f : x;
        y = float.IsNaN(y) ? 0f : y;
        if (BlendType == BlendTreeType.Simple1D)
        {
            // Outside the threshold range the end child plays alone, so weights are never
            // extrapolated.
            if (x <= Children[0].threshold)
            {
                weights[0] = 1f;
                return;
            }

            if (x >= Children[n - 1].threshold)
            {
                weights[n - 1] = 1f;
                return;
            }

            for (int i = 0; i < n - 1; i++)
            {
                float a = Children[i].threshold;
                float b = Children[i + 1].threshold;
                if (x >= a && x <= b)
                {
                    // With thresholds 0, 2, 6 and x = 3, u is 0.25, giving weights 0, 0.75, 0.25.
                    // Where two children share an inner threshold, x exactly on it matches the
                    // earlier segment, so the first of them gets full weight.
                    float u = b > a ? (x - a) / (b - a) : 0f;
                    weights[i] = 1f - u;
                    weights[i + 1] = u;
                    return;
                }
            }

            return;
        }

        // Gradient bands: each child's influence falls off linearly toward every other child.
        var p = new Vector2(x, y);
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            var pi = Children[i].position;
            float w = 1f;
            for (int j = 0; j < n && w > 0f; j++)
            {
                if (j == i)
                {
                    continue;
                }

                var d = Children[j].position - pi;
                float len2 = d.LengthSquared();
                // Children at the same spot have no direction between them, so dividing by the
                // squared distance is avoided; neither limits the other and they end up with equal
                // weights.
                if (len2 <= 1e-12f)
                {
                    continue;
                }

                // Falls from 1 at this child to 0 at the other, measured along the line between
                // them: for children at (0,0) and (2,0) and p = (0.5,0), the first gets 0.75 and
                // the second 0.25.
                float h = 1f - (Vector2.Dot(p - pi, d) / len2);
                w = MathF.Min(w, Math.Clamp(h, 0f, 1f));
            }

            weights[i] = w;
            total += w;
        }

        // Too little influence to divide by, so the nearest child takes full weight; on a tie the
        // earlier one wins.
        if (total <= 1e-8f)
        {
            int best = 0;
            float bestD = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                float d = Vector2.DistanceSquared(p, Children[i].position);
                if (d < bestD)
                {
                    bestD = d;
                    best = i;
                }
            }

            weights[best] = 1f;
            return;
        }

        // Raw influences need not sum to 1: children at (0,0), (1,0), (0,1) with p = (0.5,0.5)
        // each get 0.5, total 1.5, so each ends at one third.
        for (int i = 0; i < n; i++)
        {
            weights[i] /= total;
        }
    }
}
