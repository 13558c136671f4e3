/*
 * Turns a character's look into a tree of scene objects: bones first, then simple meshes hung on
 * them as skin, face, hair, clothes and accessories. The build methods share the bone table, a
 * material cache and one set of proportions, so they depend on the skeleton being complete and
 * find their bones by enum value. Wearable pieces are handed to the wardrobe component on the
 * root. A look with a full wardrobe gets the alternatives built too, hidden unless worn; otherwise
 * just the worn ones are made. Offsets are in model units, and overall size comes from one scale
 * on the model object.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Characters;

/// <summary>One run of building a character: the skeleton first, then body, face, hair, clothes.</summary>
internal sealed class RigBuilder
{
    private readonly CharacterLook _look;
    private readonly SceneObject _root;
    /// <summary>
    /// Indexed by the numeric value of HumanBodyBones. Bone fills a slot as it creates the joint,
    /// and B reads it back; a slot stays null until then.
    /// </summary>
    private readonly Transform?[] _bones = new Transform?[HumanBones.Count];
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    /// <summary>
    /// Worked out once from the look, so that skeleton, skin and clothes stretch by the same
    /// factors and stay fitted to one another.
    /// </summary>
    private readonly Shape _p;
    /// <summary>
    /// Null until Run assigns it, so the methods that add pieces to it can't be called before Run
    /// has got that far.
    /// </summary>
    private CharacterWardrobe _wardrobe = null!;

    public RigBuilder(CharacterLook look, SceneObject root)
    {
        _look = look;
        _root = root;
        _p = Proportions(look);
    }

    /// <summary>
    /// Factors relative to a neutral figure of ones. Scale is applied a single time, to the model's
    /// transform, so code that places parts must leave it out; the other factors are multiplied in
    /// part by part.
    /// </summary>
    internal readonly record struct Shape(float Shoulders, float HipWidth, float Depth, float HeadScale, float LegScale, float Scale, float EyeScale)
    {
        /// <summary>
        /// Must match the leg offsets in BuildSkeleton: 0.05 down to the hip joint, 0.34 and 0.32
        /// times LegScale for thigh and shin, and 0.07 from the ankle to the ground. With LegScale
        /// 1 that gives 0.78, with 1.1 it gives 0.846. Change a leg bone without this and the feet
        /// sink or float.
        /// </summary>
        public float HipsHeight => 0.05f + (0.66f * LegScale) + 0.07f;

        /// <summary>
        /// The 0.51 is the sum of the steps from hips to head bone (0.08, 0.13, 0.11, 0.12, 0.07),
        /// and 0.26 is the head mesh's height before its scale. A Boy of look height 1 comes to
        /// 0.78 + 0.51 + 0.26 = 1.55.
        /// </summary>
        public float Height => (HipsHeight + 0.51f + (0.26f * HeadScale)) * Scale;
    }

    /// <summary>
    /// The adult builds pair a smaller head and eyes with longer legs, and also enlarge the look's
    /// own height: a Woman with Height 1 gets Scale 1.1. A build without a case of its own falls to
    /// the neutral row, so it still yields a usable shape.
    /// </summary>
    internal static Shape Proportions(CharacterLook look) => look.Build switch
    {
        BodyBuild.Boy => new Shape(1.06f, 1f, 1.02f, 1f, 1f, look.Height, 1f),
        BodyBuild.Woman => new Shape(1.05f, 1.08f, 1.05f, 0.86f, 1.1f, look.Height * 1.1f, 0.8f),
        BodyBuild.Man => new Shape(1.22f, 1.02f, 1.15f, 0.86f, 1.1f, look.Height * 1.13f, 0.75f),
        _ => new Shape(1f, 1f, 1f, 1f, 1f, look.Height, 1f),
    };

    /// <summary>
    /// Meant to be called once per builder: each call adds another model under the root and
    /// overwrites the bone table. What it returns is the root it was given, not the new model.
    /// </summary>
    public SceneObject Run()
    {
        var model = new SceneObject(HumanoidRig.ModelName);
        model.Transform.SetParent(_root.Transform, false);
        // The size goes on the model and not on the root, so the root's own scale is left as the
        // caller set it and joints and parts below can use unscaled offsets.
        model.Transform.LocalScale = new Vector3(_p.Scale);
        // Reuses a wardrobe already on the root, so there is one component to collect the pieces.
        // It has to be in place before BuildHair, BuildEyes, BuildClothes and BuildAccessories add
        // to it.
        _wardrobe = _root.GetComponent<CharacterWardrobe>() ?? _root.AddComponent<CharacterWardrobe>();
        // Must come before the other steps: they look bones up through B, which has nothing to
        // give until the joints exist.
        BuildSkeleton(model.Transform);
        BuildBody();
        BuildFace();
        BuildHair();
        BuildEyes();
        BuildClothes();
        BuildAccessories();
        return _root;
    }

    // ---- skeleton ----
    private void BuildSkeleton(Transform model)
    {
        float hs = _p.HeadScale;
        float sw = _p.Shoulders;
        float hw = _p.HipWidth;
        float ls = _p.LegScale;
        Bone(HumanBodyBones.Hips, model, new Vector3(0, _p.HipsHeight, 0));
        foreach (var (side, s) in Sides)
        {
            // The hip joint is 0.05 below the hips bone and its sideways offset follows HipWidth.
            // The leg lengths below follow LegScale, which leaves the ankle 0.07 above the model's
            // origin whatever the leg scale.
            var upperLeg = Bone(Pick(side, HumanBodyBones.LeftUpperLeg, HumanBodyBones.RightUpperLeg), B(HumanBodyBones.Hips), new Vector3(s * 0.085f * hw, -0.05f, 0));
            var lowerLeg = Bone(Pick(side, HumanBodyBones.LeftLowerLeg, HumanBodyBones.RightLowerLeg), upperLeg, new Vector3(0, -0.34f * ls, 0));
            var foot = Bone(Pick(side, HumanBodyBones.LeftFoot, HumanBodyBones.RightFoot), lowerLeg, new Vector3(0, -0.32f * ls, 0));
            Bone(Pick(side, HumanBodyBones.LeftToes, HumanBodyBones.RightToes), foot, new Vector3(0, -0.05f, 0.1f));
        }

        // The spine's steps are fixed lengths, untouched by the proportions, because Shape.Height
        // counts them as a constant 0.51.
        var spine = Bone(HumanBodyBones.Spine, B(HumanBodyBones.Hips), new Vector3(0, 0.08f, 0));
        var chest = Bone(HumanBodyBones.Chest, spine, new Vector3(0, 0.13f, 0));
        var upper = Bone(HumanBodyBones.UpperChest, chest, new Vector3(0, 0.11f, 0));
        var neck = Bone(HumanBodyBones.Neck, upper, new Vector3(0, 0.12f, 0));
        var head = Bone(HumanBodyBones.Head, neck, new Vector3(0, 0.07f, 0));
        Bone(HumanBodyBones.Jaw, head, new Vector3(0, 0.055f * hs, 0.06f * hs));
        // These offsets are repeated in Eyes, which places the whites under the head and not under
        // the eye bones. The lids do hang on these bones, so the two places must change together
        // or lids and eyes drift apart.
        Bone(HumanBodyBones.LeftEye, head, new Vector3(-0.045f * hs, 0.12f * hs, EyeDepth * hs));
        Bone(HumanBodyBones.RightEye, head, new Vector3(0.045f * hs, 0.12f * hs, EyeDepth * hs));
        foreach (var (side, s) in Sides)
        {
            var shoulder = Bone(Pick(side, HumanBodyBones.LeftShoulder, HumanBodyBones.RightShoulder), upper, new Vector3(s * 0.035f * sw, 0.07f, 0));
            var upperArm = Bone(Pick(side, HumanBodyBones.LeftUpperArm, HumanBodyBones.RightUpperArm), shoulder, new Vector3(s * 0.115f * sw, -0.01f, 0));
            var lowerArm = Bone(Pick(side, HumanBodyBones.LeftLowerArm, HumanBodyBones.RightLowerArm), upperArm, new Vector3(0, -0.24f, 0));
            var hand = Bone(Pick(side, HumanBodyBones.LeftHand, HumanBodyBones.RightHand), lowerArm, new Vector3(0, -0.21f, 0));
            // Finger bones are reached by arithmetic from the thumb's first joint. This relies on
            // the enum listing five fingers in a row for a hand, three joints apiece, proximal
            // joint first.
            var first = side == 0 ? HumanBodyBones.LeftThumbProximal : HumanBodyBones.RightThumbProximal;
            for (int f = 0; f < 5; f++)
            {
                // Finger 0 is the thumb, and the step is three joints: finger 4 starts at first +
                // 12 and ends at first + 14.
                var proximal = (HumanBodyBones)((int)first + (f * 3));
                // The thumb sits forward of the palm and toward the body, hence the reversed sign.
                // The other four are spread from front to back 0.017 apart: z is 0.026 for finger
                // 1 and -0.025 for finger 4.
                var at = f == 0 ? new Vector3(-s * 0.02f, -0.035f, 0.03f) : new Vector3(0, -0.08f, 0.026f - ((f - 1) * 0.017f));
                var p = Bone(proximal, hand, at);
                var m = Bone(proximal + 1, p, new Vector3(0, f == 0 ? -0.025f : -0.03f, 0));
                Bone(proximal + 2, m, new Vector3(0, -0.02f, 0));
            }
        }
    }

    /// <summary>
    /// Side picks the left or right bone and Sign mirrors the x offsets; side 0 is left, on
    /// negative x. Loops use whichever of the two they need, so the pairing must stay as it is.
    /// </summary>
    private static readonly (int Side, float Sign)[] Sides = [(0, -1f), (1, 1f)];

    private static HumanBodyBones Pick(int side, HumanBodyBones left, HumanBodyBones right) => side == 0 ? left : right;

    /// <summary>
    /// Parents without keeping the world pose, so the position is read as an offset from the parent
    /// joint. Registering the transform in the table is what lets B find it afterwards.
    /// </summary>
    private Transform Bone(HumanBodyBones bone, Transform parent, Vector3 localPosition)
    {
        var o = new SceneObject(HumanBones.NameOf(bone));
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPosition;
        _bones[(int)bone] = o.Transform;
        return o.Transform;
    }

    /// <summary>
    /// The null check is suppressed, not made: asking for a bone that BuildSkeleton didn't create
    /// hands back null, and the failure shows up where the caller uses it.
    /// </summary>
    private Transform B(HumanBodyBones bone) => _bones[(int)bone]!;

    // ---- materials and parts ----
    private Material Mat(string key, Color color, float smoothness = 0.2f)
    {
        // Parts that ask for the same key share one material. The first request settles its colour
        // and smoothness and later arguments are ignored, so anything that has to differ needs its
        // own key, as the irises do with their style in the key.
        string name = _look.Name + "/" + key;
        if (!_materials.TryGetValue(name, out var m))
        {
            m = new Material(name) { Color = color, Smoothness = smoothness };
            _materials[name] = m;
        }

        return m;
    }

    private Material Skin => Mat("skin", _look.Skin, 0.25f);

    private Material HairMat => Mat("hair", _look.HairColor, 0.45f);

    /// <summary>
    /// Position, scale and rotation are local to the parent, so a part follows its bone and also
    /// takes on the parent's scale. The small face and finger pieces pass shadows as false.
    /// </summary>
    private static SceneObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Quaternion? rotation = null, bool shadows = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        // With no rotation given, the object's default rotation is left untouched.
        if (rotation is { } r)
        {
            o.Transform.LocalRotation = r;
        }

        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        mr.CastShadows = shadows;
        return o;
    }

    /// <summary>
    /// Angles are in degrees; the glasses' rim converts from radians before calling this.
    /// </summary>
    private static Quaternion E(float x, float y, float z) => MathX.Euler(x, y, z);

    // ---- body ----
    private void BuildBody()
    {
        float sw = _p.Shoulders;
        float hw = _p.HipWidth;
        float d = _p.Depth;
        float ls = _p.LegScale;
        var ball = CharacterMeshes.Ball;
        Part(B(HumanBodyBones.Hips), "Body_Pelvis", ball, Skin, new Vector3(0, -0.02f, 0), new Vector3(0.25f * hw, 0.17f, 0.16f * d));
        Part(B(HumanBodyBones.Spine), "Body_Belly", ball, Skin, new Vector3(0, 0.04f, 0), new Vector3(0.225f * hw, 0.26f, 0.155f * d));
        // This limb is shaped by its scale, because chest width and depth follow different
        // factors. The arms and legs pass their real sizes to the mesh and keep a scale of one.
        Part(B(HumanBodyBones.Chest), "Body_Chest", CharacterMeshes.Limb(0.5f, 1.5f), Skin, new Vector3(0, 0.03f, 0), new Vector3(0.24f * sw, 0.24f, 0.16f * d));
        Part(B(HumanBodyBones.UpperChest), "Body_Shoulders", ball, Skin, new Vector3(0, 0.04f, 0), new Vector3(0.27f * sw, 0.16f, 0.15f * d));
        Part(B(HumanBodyBones.Neck), "Body_Neck", CharacterMeshes.Limb(0.046f, 0.12f), Skin, new Vector3(0, 0.04f, 0), Vector3.One);
        foreach (var (side, s) in Sides)
        {
            string tag = side == 0 ? "_L" : "_R";
            var ua = B(Pick(side, HumanBodyBones.LeftUpperArm, HumanBodyBones.RightUpperArm));
            var la = B(Pick(side, HumanBodyBones.LeftLowerArm, HumanBodyBones.RightLowerArm));
            var hand = B(Pick(side, HumanBodyBones.LeftHand, HumanBodyBones.RightHand));
            Part(ua, "Body_UpperArm" + tag, CharacterMeshes.Limb(0.046f * sw, 0.28f), Skin, new Vector3(0, -0.12f, 0), Vector3.One);
            Part(la, "Body_LowerArm" + tag, CharacterMeshes.Limb(0.04f, 0.24f), Skin, new Vector3(0, -0.105f, 0), Vector3.One);
            Part(hand, "Body_Palm" + tag, ball, Skin, new Vector3(0, -0.045f, 0.002f), new Vector3(0.04f, 0.09f, 0.075f));
            var first = side == 0 ? HumanBodyBones.LeftThumbProximal : HumanBodyBones.RightThumbProximal;
            for (int f = 0; f < 5; f++)
            {
                var proximal = B((HumanBodyBones)((int)first + (f * 3)));
                // The thumb is 0.045 long, the last finger 0.04 and the three between them 0.052.
                float len = f == 0 ? 0.045f : (f == 4 ? 0.04f : 0.052f);
                // A finger is a single mesh on its first joint, so bending the two outer joints
                // moves no skin. Just the thumb is turned, with the roll mirrored by side.
                Part(proximal, "Body_Finger" + f + tag, CharacterMeshes.Limb(0.0105f, len), Skin, new Vector3(0, -len * 0.4f, 0), Vector3.One, f == 0 ? E(-25, 0, s * 20) : null, shadows: false);
            }

            var ul = B(Pick(side, HumanBodyBones.LeftUpperLeg, HumanBodyBones.RightUpperLeg));
            var ll = B(Pick(side, HumanBodyBones.LeftLowerLeg, HumanBodyBones.RightLowerLeg));
            var foot = B(Pick(side, HumanBodyBones.LeftFoot, HumanBodyBones.RightFoot));
            // The mesh is asked for at 0.4 against a joint spacing of 0.34 and centred halfway
            // down, so it runs past both joints and covers the gap when the knee bends. The shin
            // does the same with 0.36 against 0.32.
            Part(ul, "Body_Thigh" + tag, CharacterMeshes.Limb(0.074f * hw, 0.4f * ls), Skin, new Vector3(0, -0.17f * ls, 0), Vector3.One);
            Part(ll, "Body_Shin" + tag, CharacterMeshes.Limb(0.056f, 0.36f * ls), Skin, new Vector3(0, -0.16f * ls, 0), Vector3.One);
            Part(foot, "Body_Foot" + tag, ball, Skin, new Vector3(0, -0.035f, 0.04f), new Vector3(0.075f, 0.06f, 0.17f));
        }
    }

    // ---- face ----
    private void BuildFace()
    {
        // Face offsets are measured from the head bone and multiplied by the head scale, so
        // features keep their place on smaller adult heads.
        float hs = _p.HeadScale;
        var head = B(HumanBodyBones.Head);
        var ball = CharacterMeshes.Ball;
        var bead = CharacterMeshes.Bead;
        Part(head, "Body_Head", CharacterMeshes.Head, Skin, new Vector3(0, 0.12f * hs, 0), new Vector3(0.25f, 0.26f, 0.245f) * hs);
        Part(head, "Body_Nose", bead, Skin, new Vector3(0, 0.095f * hs, 0.122f * hs), new Vector3(0.028f, 0.03f, 0.03f) * hs, shadows: false);
        foreach (var (_, s) in Sides)
        {
            Part(head, s < 0 ? "Body_Ear_L" : "Body_Ear_R", bead, Skin, new Vector3(s * 0.124f * hs, 0.11f * hs, -0.005f), new Vector3(0.025f, 0.05f, 0.035f) * hs, shadows: false);
        }

        var browMat = Mat("brows", FaceColors.Brows(_look.HairColor));
        // Both brows hang under one unscaled holder at the head's origin, so they can be moved
        // together while their own offsets stay in head space.
        var brows = new SceneObject("Face_Brows");
        brows.Transform.SetParent(head, false);
        foreach (var (_, s) in Sides)
        {
            // Width alone follows the eye scale, so brows narrow with the eyes but keep their
            // thickness. The roll is mirrored to tilt them symmetrically.
            Part(brows.Transform, s < 0 ? "Brow_L" : "Brow_R", CharacterMeshes.Cube, browMat, new Vector3(s * 0.047f * hs, 0.158f * hs, 0.116f * hs),
                new Vector3(0.05f * _p.EyeScale, 0.011f, 0.012f) * hs, E(-12, 0, s * 9), shadows: false);
        }

        var mouthMat = Mat("mouth", Color.FromHex("#C8485A"));
        // Hung on the jaw bone so it moves when the jaw does. At head scale 1 the two offsets add
        // up to (0, 0.06, 0.118) from the head bone.
        Part(B(HumanBodyBones.Jaw), "Face_Mouth", bead, mouthMat, new Vector3(0, 0.005f, 0.058f * hs), new Vector3(0.05f, 0.014f, 0.018f) * hs, shadows: false);
        if (_look.IsFemale)
        {
            var blush = Mat("blush", Color.FromHex("#F49AA8"));
            foreach (var (_, s) in Sides)
            {
                Part(head, s < 0 ? "Face_Blush_L" : "Face_Blush_R", bead, blush, new Vector3(s * 0.072f * hs, 0.075f * hs, 0.1f * hs), new Vector3(0.036f, 0.018f, 0.012f) * hs, E(0, s * 35, 0), shadows: false);
            }
        }

        // Lids close as the eye bone pitches toward ~90°: the face turns the pitch into one of
        // the smooth lid shapes (an open eye keeps a thin lid and its lash line at the top).
        var lashes = Mat("lashes", Color.FromHex("#3A2420"), 0.1f);
        foreach (var (side, _) in Sides)
        {
            string tag = side == 0 ? "_L" : "_R";
            var eye = B(Pick(side, HumanBodyBones.LeftEye, HumanBodyBones.RightEye));
            // The lid is centred on the eye bone and carries head scale times eye scale, for a
            // Woman 0.86 * 0.8 = 0.688. The lash is its child and inherits that, which is why it
            // has a scale of one.
            var lid = Part(eye, "Face_Lid" + tag, EyelidShapes.Lid(0), Skin, Vector3.Zero, new Vector3(hs * _p.EyeScale), shadows: false);
            Part(lid.Transform, "Face_Lash" + tag, EyelidShapes.Lash(0), lashes, Vector3.Zero, Vector3.One, shadows: false);
        }
    }

    private void BuildEyes()
    {
        foreach (var style in Enum.GetValues<EyeStyle>())
        {
            // Without a full wardrobe, styles other than the chosen one are skipped; with it they
            // are all built, and SetActive below leaves just the chosen one showing.
            if (!_look.FullWardrobe && style != _look.Eyes)
            {
                continue;
            }

            var piece = Eyes(style);
            piece.SetActive(style == _look.Eyes);
            _wardrobe.Add(CharacterWardrobe.Eyes, piece);
        }
    }

    private SceneObject Eyes(EyeStyle style)
    {
        float hs = _p.HeadScale;
        float es = _p.EyeScale;
        var head = B(HumanBodyBones.Head);
        var piece = new SceneObject("Eyes_" + style);
        piece.Transform.SetParent(head, false);
        // The key holds the style so that iris colours don't collide in the cache. White and pupil
        // are the same for the different styles and are shared.
        var iris = Mat("iris " + style, EyeColors.Iris(style), 0.8f);
        var white = Mat("eye white", Color.FromHex("#FAFAF7"), 0.7f);
        var pupil = Mat("pupil", Color.FromHex("#141414"), 0.9f);
        var bead = CharacterMeshes.Bead;
        foreach (var (_, s) in Sides)
        {
            string tag = s < 0 ? "_L" : "_R";
            // Same point as the eye bone's, so the white lies behind the lid that hangs there.
            var c = new Vector3(s * 0.045f * hs, 0.12f * hs, EyeDepth * hs);
            // Parented to the piece and not to the gaze object, so the white stays still while the
            // iris travels over it.
            Part(piece.Transform, "Sclera" + tag, bead, white, c, new Vector3(0.044f, 0.052f, 0.02f) * hs * es, shadows: false);

            // Iris, pupil and glint move together over the white when the eye looks about.
            var gaze = new SceneObject("Gaze" + tag);
            gaze.Transform.SetParent(piece.Transform, false);
            // The resting position is the eye's centre, not zero, so code that shifts the gaze
            // must work from this value. Children are placed relative to it.
            gaze.Transform.LocalPosition = c;
            // The layers are stacked forward so that they don't hide one another: iris at 0.008,
            // pupil at 0.0125 and glint at 0.016, times the head scale.
            Part(gaze.Transform, "Iris" + tag, bead, iris, new Vector3(0, -0.002f, 0.008f * hs), new Vector3(0.029f, 0.035f, 0.012f) * hs * es, shadows: false);
            Part(gaze.Transform, "Pupil" + tag, bead, pupil, new Vector3(0, -0.002f, 0.0125f * hs), new Vector3(0.014f, 0.018f, 0.006f) * hs * es, shadows: false);
            // The sideways offset isn't mirrored, so both eyes catch the light on the same side.
            Part(gaze.Transform, "Glint" + tag, bead, white, new Vector3(0.006f, 0.008f, 0.016f * hs), new Vector3(0.008f, 0.008f, 0.004f) * hs * es, shadows: false);
        }

        return piece;
    }

    // ---- hair ----
    private void BuildHair()
    {
        // A full wardrobe offers four styles to a female look and two to others. Otherwise the
        // list holds the look's own style alone.
        var styles = _look.FullWardrobe
            ? (_look.IsFemale ? new[] { HairStyle.Ponytail, HairStyle.Bob, HairStyle.Long, HairStyle.Buns } : new[] { HairStyle.Short, HairStyle.Spiky })
            : new[] { _look.Hair };
        bool any = false;
        foreach (var style in styles)
        {
            var piece = Hair(style);
            piece.SetActive(style == _look.Hair);
            any |= style == _look.Hair;
            _wardrobe.Add(CharacterWardrobe.Hair, piece);
        }

        // Reached when a full wardrobe's list lacks the worn style. A look that isn't female but
        // wears Bob gets Short and Spiky built and hidden, then Bob added here and left showing,
        // so the head isn't bald.
        if (!any)
        {
            var piece = Hair(_look.Hair);
            _wardrobe.Add(CharacterWardrobe.Hair, piece);
        }
    }

    /// <summary>Where each style's hair reaches on the head and how thick it lies.</summary>
    internal static HairShape ShapeOf(HairStyle style) => HairPieces.ShapeOf(style);

    private SceneObject Hair(HairStyle style)
    {
        float hs = _p.HeadScale;
        var head = B(HumanBodyBones.Head);
        var piece = new SceneObject("Hair_" + style);
        piece.Transform.SetParent(head, false);
        var t = piece.Transform;
        var m = HairMat;
        // The head scale goes into HairPieces.Of, so positions and scales that come back are used
        // as they are. The tail's root, in contrast, is in unscaled head units and is multiplied
        // below.
        foreach (var p in HairPieces.Of(style, hs))
        {
            Part(t, p.Name, p.Mesh, p.Accent ? Mat("accent", _look.AccentColor) : m, p.Position, p.Scale, p.Rotation);
        }

        if (style == HairStyle.Ponytail)
        {
            Ponytail(t, HairPieces.TailRoot * hs, hs, m);
        }

        return piece;
    }

    /// <summary>
    /// A tail of three links from the tie, each a rounded lock narrowing toward the end and
    /// hung on a light spring, so it sways behind the head as she moves.
    /// </summary>
    private static void Ponytail(Transform parent, Vector3 at, float hs, Material material)
    {
        // Lengths and widths are matched by index, one entry per link, and must stay equally long.
        // They are before the head's scale.
        ReadOnlySpan<float> lengths = [0.085f, 0.08f, 0.075f];
        ReadOnlySpan<float> widths = [0.075f, 0.062f, 0.045f];
        var link = parent;
        for (int i = 0; i < lengths.Length; i++)
        {
            float length = lengths[i] * hs;
            var o = new SceneObject("Tail" + i);
            o.Transform.SetParent(link, false);
            // The first link starts at the tie and later ones at the end of the link above: at
            // head scale 1, link 1 is 0.085 below link 0 and link 2 is 0.08 below link 1.
            o.Transform.LocalPosition = i == 0 ? at : new Vector3(0, -lengths[i - 1] * hs, 0);
            // The links are nested, so the turns add up: 28, 18 and then 8 degrees from the head.
            // The tail leaves the tie at a slant and curves toward hanging straight.
            o.Transform.LocalRotation = i == 0 ? E(28, 0, 0) : E(-10, 0, 0);
            var spring = o.AddComponent<SpringBone>();
            // The tip is where the next link begins, so the spring swings about this link's own
            // length. Stiffness falls 110, 85, 60 and damping 9, 8, 7, which makes the end looser
            // than the root.
            spring.Tip = new Vector3(0, -lengths[i], 0) * hs;
            spring.Stiffness = 110f - (i * 25f);
            spring.Damping = 9f - i;
            spring.Gravity = 0.8f;
            spring.MaxAngle = 45f;
            // Drawn 1.45 times as long as the link and centred on it, so neighbouring locks
            // overlap and no gap opens when the tail bends.
            Part(o.Transform, "Lock" + i, CharacterMeshes.Ball, material, new Vector3(0, -length * 0.5f, 0), new Vector3(widths[i], lengths[i] * 1.45f, widths[i] * 0.9f) * hs);
            link = o.Transform;
        }
    }

    // ---- clothes ----
    private sealed class Garment
    {
        /// <summary>
        /// A garment is one piece object under its anchor bone, plus parts that must follow other
        /// bones and so can't be its children.
        /// </summary>
        public Garment(SceneObject piece, Transform anchor)
        {
            Piece = piece;
            Anchor = anchor;
        }

        public SceneObject Piece { get; }

        public Transform Anchor { get; }

        /// <summary>
        /// Parts parented straight to other bones. Hiding the piece doesn't hide them, so they are
        /// tracked here for Finish to switch along with it.
        /// </summary>
        public List<SceneObject> Linked { get; } = new();
    }

    /// <summary>
    /// The piece sits at the anchor's origin with no offset or scale, so a part's numbers mean the
    /// same whether it goes under the piece or directly on a bone.
    /// </summary>
    private Garment NewGarment(string name, HumanBodyBones anchor)
    {
        var piece = new SceneObject(name);
        piece.Transform.SetParent(B(anchor), false);
        return new Garment(piece, B(anchor));
    }

    private void Put(Garment g, HumanBodyBones bone, string part, Mesh mesh, Material mat, Vector3 pos, Vector3 scale, Quaternion? rot = null)
    {
        var t = B(bone);
        // A part for the anchor bone becomes a child of the piece and is shown and hidden with it,
        // with no need for tracking.
        if (t == g.Anchor)
        {
            Part(g.Piece.Transform, part, mesh, mat, pos, scale, rot);
            return;
        }

        // Goes on its own bone to follow that joint. It bears the garment's name, as in
        // Top_Tee_SleeveL, because parts of several garments can end up side by side on one bone.
        var linked = Part(t, g.Piece.Name + "_" + part, mesh, mat, pos, scale, rot);
        g.Linked.Add(linked);
    }

    /// <summary>
    /// Call it after the last Put: the linked parts are copied to an array here, and parts added
    /// later would be missing from it.
    /// </summary>
    private SceneObject Finish(Garment g, bool shown)
    {
        if (g.Linked.Count > 0)
        {
            g.Piece.AddComponent<LinkedParts>().parts = g.Linked.ToArray();
        }

        g.Piece.SetActive(shown);
        // The first visible state is set by hand on linked parts, since they lie outside the
        // piece's own tree.
        foreach (var l in g.Linked)
        {
            l.SetActive(shown);
        }

        return g.Piece;
    }

    private void BuildClothes()
    {
        // An outfit replaces top and bottom. With an outfit and no full wardrobe, the next two
        // loops build nothing; with a full wardrobe they build the pieces but keep them hidden.
        bool outfitWorn = _look.Outfit is not null;
        foreach (var style in Enum.GetValues<TopStyle>())
        {
            if (_look.FullWardrobe || (!outfitWorn && style == _look.Top))
            {
                var g = NewGarment("Top_" + style, HumanBodyBones.Chest);
                TopParts(g, style, Mat("top", _look.TopColor, 0.15f));
                _wardrobe.Add(CharacterWardrobe.Top, Finish(g, !outfitWorn && style == _look.Top));
            }
        }

        foreach (var style in Enum.GetValues<BottomStyle>())
        {
            if (_look.FullWardrobe || (!outfitWorn && style == _look.Bottom))
            {
                var g = NewGarment("Bottom_" + style, HumanBodyBones.Hips);
                BottomParts(g, style, Mat("bottom", _look.BottomColor, 0.15f));
                _wardrobe.Add(CharacterWardrobe.Bottom, Finish(g, !outfitWorn && style == _look.Bottom));
            }
        }

        foreach (var style in Enum.GetValues<OutfitStyle>())
        {
            // With no outfit the comparison is false for each style, so nothing here is shown, and
            // nothing is built unless the wardrobe is full.
            if (_look.FullWardrobe || _look.Outfit == style)
            {
                var g = NewGarment("Outfit_" + style, HumanBodyBones.Hips);
                OutfitParts(g, style);
                _wardrobe.Add(CharacterWardrobe.Outfit, Finish(g, _look.Outfit == style));
            }
        }

        // Shoes don't depend on the outfit: the look's own pair is shown either way.
        foreach (var style in Enum.GetValues<ShoeStyle>())
        {
            if (_look.FullWardrobe || style == _look.Shoes)
            {
                // Anchored on the left foot, so the left shoe is under the piece and the right
                // shoe's parts become linked ones.
                var g = NewGarment("Shoes_" + style, HumanBodyBones.LeftFoot);
                // Comes down to one exception: boots in a full wardrobe get a fixed brown. Boots
                // built as the sole pair, and the other styles, take the look's shoe colour.
                ShoeParts(g, style, Mat("shoes " + style, style == ShoeStyle.Boots && !_look.FullWardrobe ? _look.ShoeColor : (style == ShoeStyle.Boots ? Color.FromHex("#4A3020") : _look.ShoeColor), 0.3f));
                _wardrobe.Add(CharacterWardrobe.Shoes, Finish(g, style == _look.Shoes));
            }
        }
    }

    /// <summary>
    /// Serves separate tops, anchored on the chest, and outfits, anchored on the hips. Put sorts
    /// out the difference: the torso is a child of the piece in the first case and a linked part in
    /// the second.
    /// </summary>
    private void TopParts(Garment g, TopStyle style, Material cloth)
    {
        float sw = _p.Shoulders;
        float hw = _p.HipWidth;
        float d = _p.Depth;
        var ball = CharacterMeshes.Ball;
        // Cloth repeats the body part's position with slightly larger sizes, here 0.262 by 0.178
        // over a chest of 0.24 by 0.16, so skin doesn't show through. Enlarging the body means
        // enlarging this too.
        Put(g, HumanBodyBones.Chest, "Torso", CharacterMeshes.Limb(0.5f, 1.5f), cloth, new Vector3(0, 0.03f, 0), new Vector3(0.262f * sw, 0.245f, 0.178f * d));
        Put(g, HumanBodyBones.Spine, "Waist", ball, cloth, new Vector3(0, 0.04f, 0), new Vector3(0.24f * hw, 0.24f, 0.168f * d));
        // The tank's 0.22 is narrower than the shoulders' 0.27, which leaves them bare; other tops
        // use 0.285 and cover them.
        Put(g, HumanBodyBones.UpperChest, "Yoke", ball, cloth, new Vector3(0, 0.04f, 0), new Vector3(style == TopStyle.Tank ? 0.22f : 0.285f * sw, 0.17f, 0.168f * d));
        // A tee gets short sleeves, these two get an upper sleeve and a cuff on the forearm, and a
        // tank gets neither.
        bool longSleeves = style is TopStyle.Hoodie or TopStyle.Shirt;
        foreach (var (side, _) in Sides)
        {
            string tag = side == 0 ? "L" : "R";
            var ua = Pick(side, HumanBodyBones.LeftUpperArm, HumanBodyBones.RightUpperArm);
            var la = Pick(side, HumanBodyBones.LeftLowerArm, HumanBodyBones.RightLowerArm);
            if (style == TopStyle.Tee)
            {
                Put(g, ua, "Sleeve" + tag, CharacterMeshes.Flare(0.06f * sw, 0.058f * sw, 0.14f), cloth, new Vector3(0, -0.035f, 0), Vector3.One);
            }
            else if (longSleeves)
            {
                Put(g, ua, "Sleeve" + tag, CharacterMeshes.Limb(0.052f * sw, 0.29f), cloth, new Vector3(0, -0.115f, 0), Vector3.One);
                Put(g, la, "Cuff" + tag, CharacterMeshes.Limb(0.046f, 0.23f), cloth, new Vector3(0, -0.095f, 0), Vector3.One);
            }
        }

        switch (style)
        {
            case TopStyle.Hoodie:
                Put(g, HumanBodyBones.UpperChest, "Hood", ball, cloth, new Vector3(0, 0.12f, -0.085f), new Vector3(0.2f, 0.12f, 0.1f));
                // The pocket's shade is taken from the look's top colour and not from the cloth
                // passed in. Hoodies are requested by BuildClothes alone, with that same colour,
                // so they agree.
                Put(g, HumanBodyBones.Spine, "Pocket", CharacterMeshes.Cube, Mat("top dark", Color.Lerp(_look.TopColor, Color.Black, 0.2f)), new Vector3(0, 0.02f, 0.078f * d), new Vector3(0.14f, 0.06f, 0.015f));
                break;
            case TopStyle.Shirt:
                Put(g, HumanBodyBones.UpperChest, "Collar", CharacterMeshes.Flare(0.06f, 0.05f, 0.035f), Mat("collar", Color.White), new Vector3(0, 0.115f, 0.005f), Vector3.One);
                for (int i = 0; i < 3; i++)
                {
                    // Three buttons run down the chest bone at heights 0.12, 0.06 and 0, on one
                    // shared material.
                    Put(g, HumanBodyBones.Chest, "Button" + i, CharacterMeshes.Bead, Mat("buttons", Color.FromHex("#F2F2F2")), new Vector3(0, 0.12f - (i * 0.06f), 0.088f * d), new Vector3(0.012f));
                }

                break;
            case TopStyle.Tank:
                foreach (var (_, s) in Sides)
                {
                    Put(g, HumanBodyBones.UpperChest, s < 0 ? "StrapL" : "StrapR", CharacterMeshes.Cube, cloth, new Vector3(s * 0.065f * sw, 0.09f, 0), new Vector3(0.03f, 0.06f, 0.12f));
                }

                break;
        }
    }

    private void BottomParts(Garment g, BottomStyle style, Material cloth)
    {
        float hw = _p.HipWidth;
        float d = _p.Depth;
        float ls = _p.LegScale;
        var ball = CharacterMeshes.Ball;
        // Covers the pelvis for each style, since skirt, shorts and trouser legs begin around it.
        Put(g, HumanBodyBones.Hips, "Seat", ball, cloth, new Vector3(0, -0.015f, 0), new Vector3(0.262f * hw, 0.18f, 0.172f * d));
        switch (style)
        {
            case BottomStyle.Skirt:
                Put(g, HumanBodyBones.Hips, "Skirt", CharacterMeshes.Flare(0.21f * hw, 0.13f * hw, 0.2f), cloth, new Vector3(0, -0.1f, 0), Vector3.One);
                Put(g, HumanBodyBones.Hips, "Band", CharacterMeshes.Flare(0.135f * hw, 0.13f * hw, 0.03f), Mat("band", Color.Lerp(_look.BottomColor, Color.White, 0.35f)), new Vector3(0, 0.01f, 0), Vector3.One);
                break;
            case BottomStyle.Shorts:
                foreach (var (side, _) in Sides)
                {
                    Put(g, Pick(side, HumanBodyBones.LeftUpperLeg, HumanBodyBones.RightUpperLeg), side == 0 ? "LegL" : "LegR", CharacterMeshes.Limb(0.082f * hw, 0.17f), cloth, new Vector3(0, -0.06f, 0), Vector3.One);
                }

                break;
            case BottomStyle.Trousers:
                foreach (var (side, _) in Sides)
                {
                    string tag = side == 0 ? "L" : "R";
                    // Same length and offset as the skin's thigh but thicker, 0.08 against 0.074,
                    // and scaled by the same hip and leg factors so the fit holds for the
                    // different builds. The shin part works alike.
                    Put(g, Pick(side, HumanBodyBones.LeftUpperLeg, HumanBodyBones.RightUpperLeg), "Thigh" + tag, CharacterMeshes.Limb(0.08f * hw, 0.4f * ls), cloth, new Vector3(0, -0.17f * ls, 0), Vector3.One);
                    Put(g, Pick(side, HumanBodyBones.LeftLowerLeg, HumanBodyBones.RightLowerLeg), "Shin" + tag, CharacterMeshes.Limb(0.063f, 0.34f * ls), cloth, new Vector3(0, -0.15f * ls, 0), Vector3.One);
                }

                break;
        }
    }

    /// <summary>
    /// Outfits are composed from the separate tops and bottoms by passing another cloth, so a
    /// change to TopParts or BottomParts shows up here as well.
    /// </summary>
    private void OutfitParts(Garment g, OutfitStyle style)
    {
        switch (style)
        {
            case OutfitStyle.Casual:
                // The same keys as in BuildClothes, so the casual outfit shares its materials with
                // the separate top and bottom.
                TopParts(g, TopStyle.Tee, Mat("top", _look.TopColor, 0.15f));
                BottomParts(g, _look.IsFemale ? BottomStyle.Skirt : BottomStyle.Shorts, Mat("bottom", _look.BottomColor, 0.15f));
                break;
            case OutfitStyle.Dress:
                {
                    var dress = Mat("dress", Color.FromHex("#F7C948"), 0.2f);
                    TopParts(g, TopStyle.Tank, dress);
                    // Seat and skirt are placed directly because BottomParts would bring its own
                    // shorter skirt and a band in the look's colour. This one measures 0.25 by 0.3
                    // where that one has 0.21 by 0.2.
                    Put(g, HumanBodyBones.Hips, "Seat", CharacterMeshes.Ball, dress, new Vector3(0, -0.015f, 0), new Vector3(0.262f * _p.HipWidth, 0.18f, 0.172f * _p.Depth));
                    Put(g, HumanBodyBones.Hips, "Skirt", CharacterMeshes.Flare(0.25f * _p.HipWidth, 0.13f * _p.HipWidth, 0.3f), dress, new Vector3(0, -0.14f, 0), Vector3.One);
                    foreach (var (side, _) in Sides)
                    {
                        Put(g, Pick(side, HumanBodyBones.LeftUpperArm, HumanBodyBones.RightUpperArm), side == 0 ? "PuffL" : "PuffR", CharacterMeshes.Ball, dress, new Vector3(0, -0.03f, 0), new Vector3(0.11f, 0.1f, 0.11f));
                    }

                    break;
                }

            case OutfitStyle.Sport:
                TopParts(g, TopStyle.Tank, Mat("sport top", Color.FromHex("#E94F4F"), 0.3f));
                BottomParts(g, BottomStyle.Shorts, Mat("sport bottom", Color.FromHex("#F5F5F0"), 0.3f));
                Put(g, HumanBodyBones.Chest, "Number", CharacterMeshes.Cube, Mat("sport number", Color.White), new Vector3(0, 0.06f, 0.09f * _p.Depth), new Vector3(0.08f, 0.08f, 0.01f));
                break;
            case OutfitStyle.Party:
                {
                    var party = Mat("party", Color.FromHex("#B04FD6"), 0.75f);
                    TopParts(g, TopStyle.Tank, party);
                    Put(g, HumanBodyBones.Hips, "Seat", CharacterMeshes.Ball, party, new Vector3(0, -0.015f, 0), new Vector3(0.262f * _p.HipWidth, 0.18f, 0.172f * _p.Depth));
                    Put(g, HumanBodyBones.Hips, "Tutu", CharacterMeshes.Flare(0.27f * _p.HipWidth, 0.14f * _p.HipWidth, 0.14f), party, new Vector3(0, -0.07f, 0), Vector3.One);
                    Put(g, HumanBodyBones.Spine, "Sash", CharacterMeshes.Flare(0.125f, 0.125f, 0.04f), Mat("party sash", Color.FromHex("#FFD34D"), 0.8f), new Vector3(0, 0.0f, 0), Vector3.One);
                    break;
                }

            case OutfitStyle.Pajamas:
                {
                    var pj = Mat("pajamas", Color.FromHex("#9FD3F0"), 0.1f);
                    // One material goes to both halves so they match, while the shirt's collar and
                    // buttons keep their own colours.
                    TopParts(g, TopStyle.Shirt, pj);
                    BottomParts(g, BottomStyle.Trousers, pj);
                    break;
                }
        }
    }

    private void ShoeParts(Garment g, ShoeStyle style, Material leather)
    {
        var sole = Mat("sole", style == ShoeStyle.Boots ? Color.FromHex("#2A2A2A") : Color.FromHex("#F4F4F4"));
        foreach (var (side, _) in Sides)
        {
            string tag = side == 0 ? "L" : "R";
            var foot = Pick(side, HumanBodyBones.LeftFoot, HumanBodyBones.RightFoot);
            Put(g, foot, "Upper" + tag, CharacterMeshes.Ball, leather, new Vector3(0, -0.03f, 0.045f), new Vector3(0.095f, 0.08f, 0.21f));
            // The ankle is 0.07 above the model's origin. A sole centred 0.062 below it and 0.018
            // thick ends at 0.071, so it meets the ground; keep this in step with HipsHeight.
            Put(g, foot, "Sole" + tag, CharacterMeshes.Cube, sole, new Vector3(0, -0.062f, 0.045f), new Vector3(0.085f, 0.018f, 0.2f));
            if (style == ShoeStyle.Boots)
            {
                Put(g, foot, "Shaft" + tag, CharacterMeshes.Flare(0.062f, 0.066f, 0.14f), leather, new Vector3(0, 0.04f, -0.005f), Vector3.One);
            }
        }
    }

    // ---- accessories ----
    private void BuildAccessories()
    {
        // Spelled out by hand, so a new accessory has to be added here and also given a case in
        // AccessoryPiece.
        foreach (var a in new[] { Accessory.Glasses, Accessory.Cap, Accessory.Bow, Accessory.Backpack, Accessory.Whistle })
        {
            // Accessories are bit flags, so several can be worn at once, unlike hair or shoes
            // where one style is shown.
            bool worn = (_look.Accessories & a) != 0;
            if (!worn && !_look.FullWardrobe)
            {
                continue;
            }

            var piece = AccessoryPiece(a);
            piece.SetActive(worn);
            _wardrobe.Add(CharacterWardrobe.Accessory, piece);
        }
    }

    /// <summary>
    /// How far forward the middle of each eye sits, before the head's scale: far enough that the
    /// white stands out of the face's skin by most of its width (the skin there lies at about
    /// 0.114), not so far that the iris reaches the glasses' lenses.
    /// </summary>
    internal const float EyeDepth = 0.108f;

    /// <summary>Where the glasses' lenses sit before the eyes, in head space before the head's scale.</summary>
    internal static readonly Vector3 LensCentre = new(0.046f, 0.12f, 0.126f);

    /// <summary>
    /// Round glasses: clear lenses just before the eyes, each in a thin dark rim, a bridge resting
    /// on the top of the nose and arms back to the ears, so they sit on the face from the side too.
    /// </summary>
    private void Glasses(Transform t, float hs)
    {
        var rim = Mat("glasses", FaceColors.GlassesRim, 0.7f);
        var glass = Mat("glasses lens", FaceColors.GlassesLens, 0.95f);
        // Set on the cached material, so it holds for both lenses.
        glass.Transparent = true;
        const float Radius = 0.029f;
        // Twelve bars span 30 degrees each. A straight side is 2 * 0.029 * sin(15°), about 0.0150,
        // and the extra 8 percent makes it 0.0162, so neighbouring bars overlap at the corners.
        const int Segments = 12;
        foreach (var (_, s) in Sides)
        {
            string tag = s < 0 ? "_L" : "_R";
            var centre = new Vector3(s * LensCentre.X, LensCentre.Y, LensCentre.Z);
            Part(t, "Lens" + tag, CharacterMeshes.Flare(Radius, Radius, 0.002f), glass, centre * hs, new Vector3(hs), E(90, 0, 0), shadows: false);

            // The rim as short bars round the lens: thin enough that the eyes show through the middle.
            float side = 2f * Radius * MathF.Sin(MathF.PI / Segments) * 1.08f;
            for (int i = 0; i < Segments; i++)
            {
                // The half step puts a bar's centre in the middle of its segment. Bar 0 sits at 15
                // degrees and is turned by 15 + 90 = 105, which lays it along the circle instead
                // of pointing outward.
                float a = (i + 0.5f) * MathF.Tau / Segments;
                var at = centre + new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a) * Radius, 0f);
                Part(t, "Rim" + tag + i, CharacterMeshes.Cube, rim, at * hs, new Vector3(side, 0.0045f, 0.0045f) * hs, E(0, 0, (a * 180f / MathF.PI) + 90f), shadows: false);
            }

            // Each arm runs back along the side of the head to the ear, just off the skin.
            var hinge = centre + new Vector3(s * Radius, 0.004f, -0.004f);
            // The arm is bent at this point so that it goes round the head. On the right it runs
            // from the hinge at (0.075, 0.124, 0.122) out to here, then back to the ear.
            var temple = new Vector3(s * 0.117f, 0.124f, 0.06f);
            var ear = new Vector3(s * 0.126f, 0.118f, -0.01f);
            Bar(t, "Arm" + tag, hinge, temple, rim, hs);
            Bar(t, "Temple" + tag, temple, ear, rim, hs);
        }

        // Low between the lenses, resting on the top of the nose.
        Part(t, "Bridge", CharacterMeshes.Cube, rim, new Vector3(0f, 0.113f, LensCentre.Z - 0.001f) * hs, new Vector3(2f * (LensCentre.X - Radius) + 0.004f, 0.0045f, 0.0045f) * hs, shadows: false);
    }

    /// <summary>A thin dark bar from one point to another (head space before the head's scale).</summary>
    private static void Bar(Transform parent, string name, Vector3 from, Vector3 to, Material material, float hs)
    {
        var run = to - from;
        // Turns the cube's z axis along the run, and the z scale below is the run's length, so the
        // bar ends at the two points. They must differ, as a zero run can't be normalized, and the
        // run shouldn't be vertical, where the up vector gives no sideways direction.
        var rotation = MathX.LookRotation(Vector3.Normalize(run), Vector3.UnitY);
        Part(parent, name, CharacterMeshes.Cube, material, (from + to) * 0.5f * hs, new Vector3(0.0045f, 0.0045f, run.Length()) * hs, rotation, shadows: false);
    }

    private SceneObject AccessoryPiece(Accessory a)
    {
        float hs = _p.HeadScale;
        // Head accessories follow the head bone and multiply by the head scale. The backpack and
        // whistle hang on the torso and use the body's depth instead, so they stay against thicker
        // or thinner chests.
        var bone = a is Accessory.Backpack ? HumanBodyBones.Chest : (a is Accessory.Whistle ? HumanBodyBones.UpperChest : HumanBodyBones.Head);
        var piece = new SceneObject("Acc_" + a);
        piece.Transform.SetParent(B(bone), false);
        var t = piece.Transform;
        var accent = Mat("accent", _look.AccentColor, 0.4f);
        switch (a)
        {
            case Accessory.Glasses:
                Glasses(t, hs);
                break;
            case Accessory.Cap:
                Part(t, "Crown", CharacterMeshes.Ball, accent, new Vector3(0, 0.2f, -0.01f) * hs, new Vector3(0.285f, 0.17f, 0.29f) * hs);
                Part(t, "Visor", CharacterMeshes.Cube, accent, new Vector3(0, 0.21f, 0.15f) * hs, new Vector3(0.2f, 0.012f, 0.12f) * hs, E(-8, 0, 0));
                break;
            case Accessory.Bow:
                var knot = HairPieces.BowKnot;
                foreach (var (_, s) in Sides)
                {
                    // The loops are mirrored about the knot, 0.035 to either side and tilted 25
                    // degrees in opposite directions. The knot's place comes from HairPieces, so
                    // moving it there moves the whole bow.
                    Part(t, s < 0 ? "Loop_L" : "Loop_R", CharacterMeshes.Ball, accent, new Vector3(knot.X + (s * 0.035f), knot.Y, knot.Z - 0.005f) * hs, new Vector3(0.06f, 0.045f, 0.025f) * hs, E(0, 0, s * 25));
                }

                Part(t, "Knot", CharacterMeshes.Bead, accent, knot * hs, new Vector3(0.025f) * hs);
                break;
            case Accessory.Backpack:
                Part(t, "Pack", CharacterMeshes.Cube, accent, new Vector3(0, 0.04f, -0.135f * _p.Depth), new Vector3(0.22f, 0.26f, 0.1f));
                // Slightly wider and deeper than the pack, 0.225 by 0.105 against 0.22 by 0.1, so
                // its faces stand clear and don't flicker against the pack's.
                Part(t, "Flap", CharacterMeshes.Cube, Mat("accent dark", Color.Lerp(_look.AccentColor, Color.Black, 0.25f)), new Vector3(0, 0.12f, -0.13f * _p.Depth), new Vector3(0.225f, 0.08f, 0.105f));
                break;
            case Accessory.Whistle:
                // The limb mesh is upright by default, as in the arms and legs; the quarter turn
                // about x makes the whistle point forward.
                Part(t, "Whistle", CharacterMeshes.Limb(0.012f, 0.04f), Mat("whistle", Color.FromHex("#C0C0C8"), 0.9f), new Vector3(0, -0.03f, 0.1f * _p.Depth), Vector3.One, E(90, 0, 0), shadows: false);
                break;
        }

        return piece;
    }
}
