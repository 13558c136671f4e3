namespace Brackwater.Engine.Animation;

/// <summary>
/// Swings its object back and forth about one of its own axes, around the rotation it
/// started with: a sine in scaled time. Drives simple rigs written in content (a bending
/// sample, a flag pole, a swaying sign) without a clip.
/// </summary>
public sealed class BoneSwing : Component
{
    /// <summary>The axis to turn about, in the object's rest orientation.</summary>
    public Vector3 Axis = MathX.Forward;

    /// <summary>The largest turn either way, degrees.</summary>
    public float Amplitude = 30f;

    /// <summary>Seconds for one full swing there and back.</summary>
    public float Period = 2f;

    /// <summary>Where in the swing it starts, as a fraction of the period.</summary>
    public float Phase;

    private Quaternion _rest = Quaternion.Identity;
    private float _time;

    protected override void OnStart()
    {
        _rest = Transform.LocalRotation;
        Apply();
    }

    protected override void OnFrame()
    {
        _time += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        float turns = Period > 0f ? (_time / Period) + Phase : Phase;
        float angle = Amplitude * MathF.Sin(turns * 2f * MathF.PI);
        Transform.LocalRotation = _rest * MathX.AngleAxis(angle, MathX.SafeNormalize(Axis));
    }
}
