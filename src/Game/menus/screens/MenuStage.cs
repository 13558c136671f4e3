using Brackwater.Engine.Characters;
using Brackwater.Engine.Rendering;
using Brackwater.Game.Cast;

/// <summary>
/// The small 3D scene behind a menu: a quay at dusk with water, crates and lamp posts, a
/// camera, a warm sun and a screen look for the higher quality levels, and the playable
/// characters standing in the middle. A <see cref="CharacterPrefCheck"/> on the same object
/// is handed the characters so only the chosen one shows.
/// </summary>
public sealed class MenuStage : Component
{
    /// <summary>Shows every playable character side by side instead of only the chosen one.</summary>
    public bool ShowAllCharacters;

    /// <summary>Builds the stage's own quay and houses; off where the scene places the town around the stage.</summary>
    public bool BuildScenery = true;

    /// <summary>Where the characters stand, relative to this object.</summary>
    public Vector3 StandAt = new(1.1f, 0f, 0f);

    public Vector3 CameraAt = new(0f, 1.45f, -4.4f);

    public Vector3 CameraLooksAt = new(0f, 1.0f, 0f);

    public float FieldOfView = 42f;

    /// <summary>
    /// The screen shape the stage is framed for. A narrower screen widens the view, so what
    /// stands at the sides at this shape (a character beside the menu) stays in the picture.
    /// </summary>
    public float FramedAspect = 16f / 9f;

    [RuntimeOnly]
    public SceneObject[] Characters = [];

    private Camera? _camera;

    protected override void OnCreated()
    {
        BuildWorld();
        Characters = BuildCharacters();
        if (!ShowAllCharacters && GetComponent<CharacterPrefCheck>() is { } check)
        {
            check.Characters = Characters;
            check.Apply();
        }
    }

    protected override void OnLateFrame()
    {
        if (_camera is null || FramedAspect <= 0f || _camera.Aspect <= 0f)
        {
            return;
        }

        // Keep the horizontal view of the framed shape: tan(h/2) = tan(v/2) × aspect.
        float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f) * FramedAspect / _camera.Aspect;
        _camera.FieldOfView = _camera.Aspect >= FramedAspect ? FieldOfView : MathF.Atan(tanHalf) * 360f / MathF.PI;
    }

    private void BuildWorld()
    {
        RenderSettings.SkyTop = Color.FromHex("#3D5A99");
        RenderSettings.SkyHorizon = Color.FromHex("#F6B37A");
        RenderSettings.SkyBottom = Color.FromHex("#2B3C5E");
        RenderSettings.AmbientSky = Color.FromHex("#9FB0D8");
        RenderSettings.AmbientGround = Color.FromHex("#6B5A50");
        RenderSettings.FogColor = Color.FromHex("#E9B48E");
        RenderSettings.FogStart = 12f;
        RenderSettings.FogEnd = 60f;

        var cam = Child("Camera", CameraAt);
        var camera = cam.AddComponent<Camera>();
        _camera = camera;
        camera.FieldOfView = FieldOfView;
        camera.Clear = CameraClear.Sky;
        cam.Transform.LookAt(Transform.TransformPoint(CameraLooksAt));

        var sun = Child("Sun", Vector3.Zero);
        sun.Transform.LocalRotation = MathX.Euler(32f, -40f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#FFE0B8");
        light.Intensity = 1.15f;

        var look = new PostProcessProfile("MenuDusk")
        {
            Saturation = 18f,
            Contrast = 12f,
            VignetteIntensity = 0.32f,
            ColorFilter = Color.FromHex("#FFF1E2"),
        };
        var volume = Child("Screen Look", Vector3.Zero).AddComponent<PostProcessVolume>();
        volume.Profile = look;

        if (!BuildScenery)
        {
            return;
        }

        var box = Primitives.Box("menu-box");
        var cylinder = Primitives.Cylinder("menu-cylinder");
        var roof = Primitives.Cone("menu-roof", 0.72f, 0.02f, 1f, 4);
        Prop("Quay", box, Color.FromHex("#B89B7A"), new Vector3(0f, -0.25f, 2f), new Vector3(14f, 0.5f, 8f));
        Prop("Water", Primitives.Plane("menu-water"), Color.FromHex("#3F7FA8"), new Vector3(0f, -0.45f, 12f), new Vector3(60f, 1f, 14f), shadows: false);
        Prop("Crate", box, Color.FromHex("#A0673A"), new Vector3(-2.3f, 0.45f, 1.6f), new Vector3(0.9f, 0.9f, 0.9f), yaw: 18f);
        Prop("Crate Top", box, Color.FromHex("#B57A48"), new Vector3(-2.2f, 1.15f, 1.7f), new Vector3(0.55f, 0.5f, 0.55f), yaw: -12f);
        Prop("Barrel", cylinder, Color.FromHex("#7A4B2E"), new Vector3(3.2f, 0.5f, 2.4f), new Vector3(0.7f, 1f, 0.7f));
        Prop("Bollard", cylinder, Color.FromHex("#3B3B46"), new Vector3(-0.6f, 0.25f, 5.4f), new Vector3(0.35f, 0.5f, 0.35f));
        for (int i = 0; i < 3; i++)
        {
            float x = -5.5f + (i * 5.5f);
            Prop("Lamp Post " + i, cylinder, Color.FromHex("#2E3552"), new Vector3(x, 1.6f, 5.6f), new Vector3(0.12f, 3.2f, 0.12f), shadows: false);
            var lamp = Prop("Lamp " + i, Primitives.Sphere("menu-lamp"), Color.FromHex("#FFE9A8"), new Vector3(x, 3.3f, 5.6f), new Vector3(0.4f, 0.4f, 0.4f), shadows: false);
            lamp.GetComponent<MeshRenderer>()!.Material!.Unlit = true;
        }

        for (int i = 0; i < 5; i++)
        {
            float x = -9f + (i * 4.5f);
            float h = 3f + ((i * 7) % 4);
            Prop("House " + i, box, HouseColor(i), new Vector3(x, (h / 2f) - 0.5f, 22f), new Vector3(3.6f, h, 3f), shadows: false);
            Prop("Roof " + i, roof, Color.FromHex("#B5473A"), new Vector3(x, h + 0.3f, 22f), new Vector3(3.6f, 1.6f, 3f), yaw: 45f, shadows: false);
        }
    }

    private SceneObject[] BuildCharacters()
    {
        var looks = new[] { CharacterLooks.Heroine(), CharacterLooks.SecondPlayable() };
        var holder = Child("Characters", StandAt);

        // The characters turn to the camera as a group, wherever the scene stands them.
        var toCamera = CameraAt - StandAt;
        if ((toCamera.X * toCamera.X) + (toCamera.Z * toCamera.Z) > 1e-4f)
        {
            holder.Transform.LocalRotation = MathX.Euler(0f, MathF.Atan2(-toCamera.X, -toCamera.Z) * (180f / MathF.PI), 0f);
        }

        var made = new SceneObject[looks.Length];
        for (int i = 0; i < looks.Length; i++)
        {
            var c = HumanoidRig.Build(looks[i], holder.Transform);
            if (SkinnedBody.Enabled)
            {
                SkinnedBody.Dress(c, looks[i]);
            }

            float x = ShowAllCharacters ? (i - ((looks.Length - 1) / 2f)) * 1.2f : 0f;
            c.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            c.Transform.LocalRotation = MathX.Euler(0f, 180f - (x * 12f), 0f);
            var idle = c.AddComponent<MenuIdle>();
            idle.Phase = i * 1.7f;
            made[i] = c;
        }

        return made;
    }

    private SceneObject Child(string name, Vector3 localPosition)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(Transform, false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    private SceneObject Prop(string name, Mesh mesh, Color color, Vector3 position, Vector3 scale, float yaw = 0f, bool shadows = true)
    {
        var o = Child(name, position);
        o.Transform.LocalScale = scale;
        o.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name) { Color = color };
        r.CastShadows = shadows;
        return o;
    }

    private static Color HouseColor(int i) => (i % 4) switch
    {
        0 => Color.FromHex("#E7D3A8"),
        1 => Color.FromHex("#9CC6C9"),
        2 => Color.FromHex("#E8A6A0"),
        _ => Color.FromHex("#C9D69A"),
    };
}
