using Brackwater.Engine.Animation;
using Brackwater.Engine.IK;
using Brackwater.Engine.Rendering;

namespace Brackwater.Game.Cast;

/// <summary>
/// Keeps a generated character's face alive after animation has posed it: the eyes blink on
/// their own, the irises (and a little of the head) turn toward what the character attends to,
/// the brows, lids and mouth take on an expression, and the mouth moves while the character
/// speaks. Scripts, cutscene markers and animation events set the expression by name
/// ("happy", "sad", "surprised", "hurt", "determined"; "neutral" or "" for the resting face).
/// The animated pose of the lids and jaw is kept: blinks and expressions only ever add to it.
/// </summary>
public sealed class CharacterFace : Component, IPreparedWhileHidden
{
    /// <summary>The expression worn from the start.</summary>
    public string expression = "";

    /// <summary>How long <see cref="FlashExpression"/> shows its expression before the set one returns, seconds.</summary>
    public float flashSeconds = 1.2f;

    /// <summary>Share of a look the head turns along with the eyes (the eyes take all of it).</summary>
    public float headFollow = 0.3f;

    /// <summary>Largest turn of the head toward a look, degrees.</summary>
    public float maxHeadTurn = 14f;

    /// <summary>A camera nearer than this to the eyes and in front of the face is looked at.</summary>
    public float closeUpDistance = 1.8f;

    /// <summary>Beyond this distance from the main camera the face only keeps time (its features are too small to see), metres.</summary>
    public float detailDistance = 25f;

    /// <summary>Mouth movements per second while talking.</summary>
    public float syllablesPerSecond = 6.5f;

    /// <summary>Lid angle of a fully closed eye, degrees about the eye bone's x axis.</summary>
    public const float ShutLidAngle = 92f;

    /// <summary>How far the jaw drops at a full opening, degrees.</summary>
    public const float JawDrop = 11f;

    private const float PoseRate = 9f;
    private const float GazeRate = 14f;
    private const float MouthRate = 22f;
    private const float YawRange = 40f;
    private const float PitchRange = 28f;

    private FaceExpression _set;
    private FaceExpression _flash;
    private float _flashLeft;
    private FacePose _pose = FacePose.Neutral;

    private BlinkClock _blinks;
    private float _blink;
    private float _driftLeft;
    private Vector2 _drift;

    private Transform? _scriptTarget;
    private Transform? _attention;
    private LookAtIK? _lookAt;
    private Vector2 _gaze;
    private float _headWeight;

    private bool _talking;
    private float _talkTime;
    private float _mouthOpen;

    private bool _bound;
    private Transform? _head;
    private Transform? _lookPoint;
    private BoneHold _headHold;
    private BoneHold _jawHold;
    private BoneHold _leftLidHold;
    private BoneHold _rightLidHold;
    private EyeLid _leftLid;
    private EyeLid _rightLid;
    private Transform?[] _gazes = [];
    private Vector3[] _gazeRest = [];
    private Vector2[] _gazeRoom = [];
    private float[] _gazeDepth = [];
    private Transform?[] _brows = [];
    private Vector3[] _browRest = [];
    private Quaternion[] _browRestTurn = [];
    private float _browLift;
    private MeshRenderer? _lips;
    private Vector3 _lipsRest;
    private Transform? _inside;
    private int _lipsShape = -1;

    /// <summary>The expression set by the last <see cref="SetExpression"/>.</summary>
    public FaceExpression Expression => _set;

    /// <summary>The expression on the face now (a flash shows over the set one).</summary>
    public FaceExpression Showing => _flashLeft > 0f ? _flash : _set;

    /// <summary>The blended pose of brows, lids and mouth this frame.</summary>
    public FacePose Pose => _pose;

    /// <summary>How far the lids are shut by blinking now, 0 … 1.</summary>
    public float Blink => _blink;

    /// <summary>How far the mouth is open by speech now, 0 … 1.</summary>
    public float MouthOpen => _mouthOpen;

    public bool IsTalking => _talking;

    /// <summary>Where the eyes point, as turn right and lift up in degrees from straight ahead.</summary>
    public Vector2 Gaze => _gaze;

    /// <summary>A point between the eyes that others can look at (null before the face has found its head).</summary>
    public Transform? LookPoint => Bind() ? _lookPoint : null;

    /// <summary>What the eyes attend to now, or null when they rest ahead.</summary>
    public Transform? Looking => CurrentTarget();

    public void SetExpression(string name)
    {
        _set = Parse(name);
        _flashLeft = 0f;
    }

    public void ClearExpression()
    {
        _set = FaceExpression.Neutral;
        _flashLeft = 0f;
    }

    /// <summary>Shows an expression for <see cref="flashSeconds"/> (a wince, a gasp), then returns to the set one.</summary>
    public void FlashExpression(string name)
    {
        _flash = Parse(name);
        _flashLeft = MathF.Max(0.05f, flashSeconds);
    }

    /// <summary>Keeps the eyes on <paramref name="target"/> until called with null.</summary>
    public void LookAt(Transform? target) => _scriptTarget = target;

    /// <summary>Where a conversation wants the eyes (the speaker, or the close-up camera for the one speaking); null lets go.</summary>
    public void Attend(Transform? target) => _attention = target;

    public void StartTalking()
    {
        if (!_talking)
        {
            _talking = true;
            _talkTime = 0f;
        }
    }

    public void StopTalking() => _talking = false;

    // A character kept hidden until the story calls him on finds his features while the level
    // is built, so the frame he steps on builds nothing. Without a model yet, the first shown
    // frame binds instead.
    void IPreparedWhileHidden.PrepareWhileHidden() => Bind();

    protected override void OnCreated()
    {
        _set = Parse(expression);
        uint seed = unchecked((uint)Tarn.GameRandom.CurrentSeed * 2654435761u) ^ NameHash(Object.Name);
        _blinks = new BlinkClock(seed);
    }

    protected override void OnLateFrame()
    {
        float dt = Time.DeltaTime;
        if (!Bind() || !(dt >= 0f) || !float.IsFinite(dt))
        {
            return;
        }

        if (_flashLeft > 0f)
        {
            _flashLeft -= dt;
        }

        _pose = FacePose.Lerp(_pose, FacePose.Of(Showing), Approach(PoseRate, dt));
        _blink = _blinks.Step(dt);
        StepMouth(dt);
        var camera = Camera.Main;
        if (camera.IsAlive() && Vector3.DistanceSquared(camera!.Transform.Position, _head!.Position) > detailDistance * detailDistance)
        {
            return;
        }

        StepGaze(dt);
        ApplyBrows();
        ApplyLids();
        ApplyMouth();
    }

    private static float Approach(float rate, float dt) => 1f - MathF.Exp(-rate * dt);

    private void StepMouth(float dt)
    {
        float target = 0f;
        if (_talking)
        {
            _talkTime += dt;

            // Syllables of uneven size: a fast wave, its height wandering with a slower one.
            float wave = MathF.Abs(MathF.Sin(MathF.PI * syllablesPerSecond * _talkTime));
            float size = 0.65f + (0.35f * MathF.Sin(_talkTime * 2.3f));
            target = wave * size;
        }

        _mouthOpen += (target - _mouthOpen) * Approach(MouthRate, dt);
        if (!_talking && _mouthOpen < 1e-3f)
        {
            _mouthOpen = 0f;
        }
    }

    private void StepGaze(float dt)
    {
        var head = _head!;
        var look = CurrentTarget();
        Vector2 wanted = Vector2.Zero;
        bool aimed = false;
        if (look is not null)
        {
            var eyes = _lookPoint!.Position;
            var local = head.InverseTransformDirection(look.Position - eyes);
            float flat = MathF.Sqrt((local.X * local.X) + (local.Z * local.Z));
            if (local.Z > 0f && flat > 1e-5f)
            {
                float yaw = MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
                float pitch = MathF.Atan2(local.Y, flat) * (180f / MathF.PI);
                if (MathF.Abs(yaw) < 100f)
                {
                    wanted = new Vector2(yaw, pitch);
                    aimed = true;
                }
            }
        }

        if (!aimed)
        {
            // Resting eyes wander a little now and then instead of staring.
            _driftLeft -= dt;
            if (_driftLeft <= 0f)
            {
                _driftLeft = 1.2f + (2.8f * _blinks.NextValue());
                _drift = new Vector2((_blinks.NextValue() - 0.5f) * 12f, (_blinks.NextValue() - 0.5f) * 6f);
            }

            wanted = _drift;
        }

        _gaze += (wanted - _gaze) * Approach(GazeRate, dt);

        // The look-at solver turns the head itself when it is on; the face only adds a nudge otherwise.
        float ik = _lookAt.IsAlive() && _lookAt!.IsActiveAndEnabled ? _lookAt.Weight : 0f;
        float headGoal = aimed ? 1f - ik : 0f;
        _headWeight += (headGoal - _headWeight) * Approach(4f, dt);
        var headBase = _headHold.Base(head);
        float yawTurn = Math.Clamp(_gaze.X * headFollow, -maxHeadTurn, maxHeadTurn) * _headWeight;
        float pitchTurn = Math.Clamp(_gaze.Y * headFollow, -maxHeadTurn, maxHeadTurn) * _headWeight;
        _headHold.Write(head, headBase * MathX.Euler(-pitchTurn, yawTurn, 0f));

        float gx = Math.Clamp(_gaze.X / YawRange, -1f, 1f);
        float gy = Math.Clamp(_gaze.Y / PitchRange, -1f, 1f);

        // Under lowered lids the iris sinks back too, so its catch-light cannot peek through them.
        float lidded = MathF.Max(_blink, _pose.Lids);
        for (int i = 0; i < _gazes.Length; i++)
        {
            if (_gazes[i] is { } g)
            {
                var room = _gazeRoom[i];
                float sink = (((gx * gx) + (gy * gy)) * room.X * 0.6f) + (lidded * _gazeDepth[i]);
                g.LocalPosition = _gazeRest[i] + new Vector3(gx * room.X, gy * room.Y, -sink);
            }
        }
    }

    private Transform? CurrentTarget()
    {
        if (_scriptTarget.IsAlive() && _scriptTarget!.Object.ActiveInHierarchy)
        {
            return _scriptTarget;
        }

        if (_attention.IsAlive())
        {
            return _attention;
        }

        if (_lookAt.IsAlive() && _lookAt!.IsActiveAndEnabled && _lookAt.Weight > 0.05f && _lookAt.Target.IsAlive())
        {
            return _lookAt.Target;
        }

        var camera = Camera.Main;
        if (camera.IsAlive() && _lookPoint is not null)
        {
            var to = camera!.Transform.Position - _lookPoint.Position;
            float d = to.Length();
            if (d < closeUpDistance && d > 1e-4f && Vector3.Dot(to / d, _head!.Forward) > 0.5f)
            {
                return camera.Transform;
            }
        }

        return null;
    }

    private void ApplyBrows()
    {
        float lift = _pose.BrowRaise * _browLift;
        for (int i = 0; i < _brows.Length; i++)
        {
            if (_brows[i] is { } b)
            {
                // The inner end is the one toward the middle of the face.
                float side = _browRest[i].X < 0f ? -1f : 1f;
                b.LocalPosition = _browRest[i] + new Vector3(0f, lift, 0f);
                b.LocalRotation = _browRestTurn[i] * MathX.Euler(0f, 0f, -side * _pose.BrowTilt);
            }
        }
    }

    private void ApplyLids()
    {
        float closed = MathF.Max(_blink, _pose.Lids);
        ApplyLid(ref _leftLidHold, ref _leftLid, closed);
        ApplyLid(ref _rightLidHold, ref _rightLid, closed);
    }

    private static void ApplyLid(ref BoneHold hold, ref EyeLid lid, float closed)
    {
        var bone = hold.Bone;
        if (bone is null)
        {
            return;
        }

        float animated = PitchOf(hold.Base(bone));
        float angle = MathF.Max(animated, closed * ShutLidAngle);
        hold.Write(bone, MathX.Euler(angle, 0f, 0f));
        lid.Show(bone.LocalRotation, angle / ShutLidAngle);
    }

    private void ApplyMouth()
    {
        float open = MathF.Max(_pose.MouthOpen * 0.6f, _mouthOpen);
        if (_jawHold.Bone is { } jaw)
        {
            float animated = PitchOf(_jawHold.Base(jaw));
            _jawHold.Write(jaw, MathX.Euler(MathF.Max(animated, open * JawDrop), 0f, 0f));
        }

        if (_lips.IsAlive())
        {
            int shape = MouthShapes.IndexOf(_pose.MouthCurve * (1f - (0.6f * open)));
            if (shape != _lipsShape)
            {
                _lipsShape = shape;
                _lips!.Mesh = MouthShapes.For(MouthShapes.CurveOf(shape));
            }

            var lips = _lips!.Transform;
            float width = _pose.MouthWidth * (1f - (0.15f * _mouthOpen));
            lips.LocalScale = new Vector3(_lipsRest.X * width, _lipsRest.Y * (1f + (2.2f * open)), _lipsRest.Z);
            if (_inside is not null)
            {
                bool show = open > 0.04f;
                if (_inside.Object.ActiveSelf != show)
                {
                    _inside.Object.SetActive(show);
                }

                _inside.LocalScale = new Vector3(_lipsRest.X * width * 0.72f, _lipsRest.Y * (0.2f + (2.2f * open)), _lipsRest.Z * 0.9f);
            }
        }
    }

    /// <summary>The angle of a rotation about x alone, degrees (lids and jaw turn about nothing else).</summary>
    private static float PitchOf(Quaternion q) => 2f * MathF.Atan2(q.X, q.W) * (180f / MathF.PI);

    private static readonly string[] ExpressionNames = Enum.GetNames<FaceExpression>();
    private static readonly FaceExpression[] ExpressionValues = Enum.GetValues<FaceExpression>();

    private static FaceExpression Parse(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return FaceExpression.Neutral;
        }

        // The names first: a story line sets an expression mid-conversation, and the general
        // parse allocates.
        for (int i = 0; i < ExpressionNames.Length; i++)
        {
            if (string.Equals(ExpressionNames[i], name, StringComparison.OrdinalIgnoreCase))
            {
                return ExpressionValues[i];
            }
        }

        if (Enum.TryParse<FaceExpression>(name, ignoreCase: true, out var e) && Enum.IsDefined(e))
        {
            return e;
        }

        Log.Warning($"face: no expression named '{name}'; the face rests");
        return FaceExpression.Neutral;
    }

    private static uint NameHash(string name)
    {
        uint h = 2166136261u;
        foreach (char c in name)
        {
            h = unchecked((h ^ c) * 16777619u);
        }

        return h;
    }

    /// <summary>Finds the head and its features once the model is there.</summary>
    private bool Bind()
    {
        if (_bound)
        {
            return _head.IsAlive();
        }

        var model = Transform.Find(Brackwater.Engine.Characters.HumanoidRig.ModelName);
        if (model is null)
        {
            return false;
        }

        _bound = true;
        var bones = SkinnedBody.FindBones(model);
        _head = bones[(int)HumanBodyBones.Head];
        if (_head is null)
        {
            return false;
        }

        _headHold = new BoneHold(_head);
        _jawHold = new BoneHold(bones[(int)HumanBodyBones.Jaw]);
        _leftLidHold = new BoneHold(bones[(int)HumanBodyBones.LeftEye]);
        _rightLidHold = new BoneHold(bones[(int)HumanBodyBones.RightEye]);
        _leftLid = new EyeLid(_leftLidHold.Bone?.Find("Face_Lid_L"));
        _rightLid = new EyeLid(_rightLidHold.Bone?.Find("Face_Lid_R"));
        _lookAt = GetComponent<LookAtIK>() ?? GetComponentInChildren<LookAtIK>(true);

        var gazes = new List<Transform>();
        for (int i = 0; i < _head.ChildCount; i++)
        {
            var piece = _head.GetChild(i);
            if (piece.Object.Name.StartsWith("Eyes_", StringComparison.Ordinal))
            {
                AddGaze(piece, "Gaze_L", gazes);
                AddGaze(piece, "Gaze_R", gazes);
            }
        }

        _gazes = gazes.ToArray();
        _gazeRest = new Vector3[_gazes.Length];
        _gazeRoom = new Vector2[_gazes.Length];
        _gazeDepth = new float[_gazes.Length];
        var centre = Vector3.Zero;
        for (int i = 0; i < _gazes.Length; i++)
        {
            var g = _gazes[i]!;
            _gazeRest[i] = g.LocalPosition;
            centre += g.Parent!.LocalPosition + g.LocalPosition;

            // The iris may travel as far as the white around it allows.
            var white = g.Parent.Find("Sclera" + g.Object.Name[^2..]);
            var size = white?.LocalScale ?? new Vector3(0.044f, 0.052f, 0.02f);
            _gazeRoom[i] = new Vector2(size.X * 0.12f, size.Y * 0.1f);
            _gazeDepth[i] = size.Z * 0.35f;
        }

        var point = new SceneObject("LookPoint");
        point.Transform.SetParent(_head, false);
        point.Transform.LocalPosition = _gazes.Length > 0 ? centre / _gazes.Length : new Vector3(0f, 0.12f, 0.1f);
        _lookPoint = point.Transform;

        var brows = _head.Find("Face_Brows");
        int count = brows?.ChildCount ?? 0;
        _brows = new Transform?[count];
        _browRest = new Vector3[count];
        _browRestTurn = new Quaternion[count];
        for (int i = 0; i < count; i++)
        {
            var b = brows!.GetChild(i);
            _brows[i] = b;
            _browRest[i] = b.LocalPosition;
            _browRestTurn[i] = b.LocalRotation;
        }

        // A full raise lifts the brows by about a third of their gap above the eyes.
        _browLift = _gazes.Length > 0 && count > 0 ? 0.35f * MathF.Max(0f, _browRest[0].Y - _gazeRest[0].Y - _gazes[0]!.Parent!.LocalPosition.Y) : 0.012f;

        var jawBone = _jawHold.Bone;
        var lips = jawBone?.Find("Face_Mouth");
        _lips = lips?.Object.GetComponent<MeshRenderer>();
        if (lips is not null && _lips is not null)
        {
            _lipsRest = lips.LocalScale;
            var inside = new SceneObject("Face_MouthInside");
            inside.Transform.SetParent(jawBone, false);
            inside.Transform.LocalPosition = lips.LocalPosition + new Vector3(0f, 0f, _lipsRest.Z * 0.25f);
            var mr = inside.AddComponent<MeshRenderer>();
            mr.Mesh = Brackwater.Engine.Characters.CharacterMeshes.Bead;
            mr.Material = new Material(Object.Name + "/mouth inside") { Color = Color.FromHex("#5A1E2A"), Smoothness = 0.3f };
            mr.CastShadows = false;
            inside.SetActive(false);
            _inside = inside.Transform;
        }

        return true;
    }

    private static void AddGaze(Transform piece, string name, List<Transform> into)
    {
        if (piece.Find(name) is { } g)
        {
            into.Add(g);
        }
    }

    /// <summary>
    /// An upper lid shaped by how far its eye bone pitches: the lid holds still against the
    /// bone's turn and takes the smooth shape of that much closing instead, so it slides down
    /// over the eye rather than swinging out in front of it.
    /// </summary>
    private struct EyeLid
    {
        private readonly Transform? _lid;
        private readonly MeshRenderer? _skin;
        private readonly MeshRenderer? _lash;
        private int _step;

        public EyeLid(Transform? lid)
        {
            _lid = lid;
            _skin = lid?.Object.GetComponent<MeshRenderer>();
            _lash = lid?.Find("Face_Lash" + (lid.Object.Name.EndsWith("_R", StringComparison.Ordinal) ? "_R" : "_L"))?.Object.GetComponent<MeshRenderer>();
            _step = 0;
        }

        public void Show(Quaternion boneTurn, float closed)
        {
            if (_lid is null || !_skin.IsAlive())
            {
                return;
            }

            _lid.LocalRotation = Quaternion.Inverse(boneTurn);
            int step = Brackwater.Engine.Characters.EyelidShapes.IndexOf(closed);
            if (step != _step)
            {
                _step = step;
                _skin!.Mesh = Brackwater.Engine.Characters.EyelidShapes.Lid(step);
                if (_lash.IsAlive())
                {
                    _lash!.Mesh = Brackwater.Engine.Characters.EyelidShapes.Lash(step);
                }
            }
        }
    }

    /// <summary>
    /// What the face wrote to a bone last frame. When the bone still holds exactly that, nothing
    /// re-posed it since (no animator, or one skipping frames), so the face starts again from the
    /// pose it found rather than piling its change onto its own.
    /// </summary>
    private struct BoneHold
    {
        private Quaternion _found;
        private Quaternion _written;
        private bool _wrote;

        public BoneHold(Transform? bone)
        {
            Bone = bone;
            _found = bone?.LocalRotation ?? Quaternion.Identity;
            _written = _found;
            _wrote = false;
        }

        public Transform? Bone { get; }

        public Quaternion Base(Transform bone)
        {
            var now = bone.LocalRotation;
            if (!_wrote || now != _written)
            {
                _found = now;
            }

            return _found;
        }

        public void Write(Transform bone, Quaternion rotation)
        {
            bone.LocalRotation = rotation;
            _written = bone.LocalRotation;
            _wrote = true;
        }
    }
}
