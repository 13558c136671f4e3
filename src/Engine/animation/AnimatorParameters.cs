namespace Brackwater.Engine.Animation;

/// <summary>
/// One animator's parameter values for its controller: floats (with their smoothing
/// velocities), integers, and bools and triggers, found by name hash. The state machine reads
/// them through <see cref="ConditionHolds"/> and <see cref="FloatOrZero"/>.
/// </summary>
internal sealed class AnimatorParameters
{
    private readonly Dictionary<int, int> _index = new();
    private AnimatorControllerParameterType[] _types = [];

    // The type list kept while no controller is bound, with the value arrays, for the next
    // controller of as many parameters (most often the same one, handed back by a cutscene).
    private AnimatorControllerParameterType[] _typeStore = [];
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _bools = [];
    private float[] _velocities = [];
    private readonly TreeMemo[] _treeMemo = [new() { Weights = new float[8] }, new() { Weights = new float[8] }];
    private int _treeMemoNext;

    public int Count => _types.Length;

    public bool Contains(int hash) => _index.ContainsKey(hash);

    /// <summary>Takes the parameter list of <paramref name="controller"/> (none for null); values are set by <see cref="Reset"/>.</summary>
    public void Bind(AnimatorController? controller)
    {
        _index.Clear();
        if (controller is null)
        {
            _types = [];
            return;
        }

        var ps = controller.Parameters;
        if (_typeStore.Length != ps.Count)
        {
            _typeStore = new AnimatorControllerParameterType[ps.Count];
            _floats = new float[ps.Count];
            _ints = new int[ps.Count];
            _bools = new bool[ps.Count];
            _velocities = new float[ps.Count];
        }

        _types = _typeStore;
        for (int i = 0; i < ps.Count; i++)
        {
            _types[i] = ps[i].Type;
            _index[ps[i].NameHash] = i;
        }
    }

    /// <summary>Every parameter back to the controller's default; triggers lowered.</summary>
    public void Reset(AnimatorController controller)
    {
        for (int i = 0; i < _types.Length; i++)
        {
            var p = controller.Parameters[i];
            _floats[i] = p.DefaultFloat;
            _ints[i] = p.DefaultInt;
            _bools[i] = p.Type == AnimatorControllerParameterType.Bool && p.DefaultBool;
            _velocities[i] = 0f;
        }
    }

    /// <summary>Where a parameter of the given type lives; a bool and a trigger answer for each other.</summary>
    public bool Index(int id, AnimatorControllerParameterType type, out int index)
    {
        if (_index.TryGetValue(id, out index))
        {
            var t = _types[index];
            return t == type || (type == AnimatorControllerParameterType.Bool && t == AnimatorControllerParameterType.Trigger)
                || (type == AnimatorControllerParameterType.Trigger && t == AnimatorControllerParameterType.Bool);
        }

        return false;
    }

    public float Float(int index) => _floats[index];

    public int Int(int index) => _ints[index];

    public bool Bool(int index) => _bools[index];

    public void SetFloat(int index, float value)
    {
        _floats[index] = value;
        _velocities[index] = 0f;
    }

    /// <summary>Moves a float toward <paramref name="value"/>, smoothed over about <paramref name="dampTime"/> seconds.</summary>
    public void DampFloat(int index, float value, float dampTime, float deltaTime)
    {
        if (dampTime <= 0f)
        {
            SetFloat(index, value);
            return;
        }

        _floats[index] = MathX.SmoothDamp(_floats[index], value, ref _velocities[index], dampTime, deltaTime);
    }

    public void SetInt(int index, int value) => _ints[index] = value;

    /// <summary>Sets a bool, or raises or lowers a trigger.</summary>
    public void SetBool(int index, bool value) => _bools[index] = value;

    public float FloatOrZero(int hash) => _index.TryGetValue(hash, out int i) && _types[i] == AnimatorControllerParameterType.Float ? _floats[i] : 0f;

    public bool ConditionHolds(AnimatorCondition c)
    {
        if (!_index.TryGetValue(c.ParameterHash, out int i))
        {
            return false;
        }

        var type = _types[i];
        float v = type switch
        {
            AnimatorControllerParameterType.Float => _floats[i],
            AnimatorControllerParameterType.Int => _ints[i],
            _ => _bools[i] ? 1f : 0f,
        };
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => type == AnimatorControllerParameterType.Int ? _ints[i] == (int)MathF.Round(c.Threshold) : v == c.Threshold,
            AnimatorConditionMode.NotEqual => type == AnimatorControllerParameterType.Int ? _ints[i] != (int)MathF.Round(c.Threshold) : v != c.Threshold,
            _ => false,
        };
    }

    /// <summary>Lowers the triggers a transition tested, now that it has fired.</summary>
    public void ConsumeTriggers(AnimatorStateTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (_index.TryGetValue(c.ParameterHash, out int i) && _types[i] == AnimatorControllerParameterType.Trigger)
            {
                _bools[i] = false;
            }
        }
    }

    /// <summary>The blend weights of a tree's children at the current parameter values.</summary>
    public void TreeWeights(BlendTree tree, Span<float> weights)
    {
        float x = FloatOrZero(tree.ParameterHash);
        float y = FloatOrZero(tree.ParameterYHash);
        int n = tree.Children.Count;
        for (int i = 0; i < _treeMemo.Length; i++)
        {
            ref var m = ref _treeMemo[i];
            if (ReferenceEquals(m.Tree, tree) && m.X == x && m.Y == y && m.Count == n)
            {
                m.Weights.AsSpan(0, n).CopyTo(weights);
                return;
            }
        }

        tree.ComputeWeights(x, y, weights);
        ref var slot = ref _treeMemo[_treeMemoNext];
        _treeMemoNext = (_treeMemoNext + 1) % _treeMemo.Length;
        if (slot.Weights.Length < n)
        {
            slot.Weights = new float[n];
        }

        weights[..n].CopyTo(slot.Weights);
        slot.Tree = tree;
        slot.X = x;
        slot.Y = y;
        slot.Count = n;
    }

    // The last trees weighed and the parameter values they were weighed at. An evaluation asks
    // for one tree's weights four times (its length, the pose, root motion, events), and a
    // cross-fade between two trees alternates them; the weights depend on nothing else.
    private struct TreeMemo
    {
        public BlendTree? Tree;
        public float X;
        public float Y;
        public int Count;
        public float[] Weights;
    }
}
