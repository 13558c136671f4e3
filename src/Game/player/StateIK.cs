namespace Tarn;

/// <summary>
/// An interaction point's hand IK switch. Only the switch and the prop's rest placement live
/// here so far; driving the hand effectors and posers comes with the IK handlers.
/// </summary>
public sealed class StateIK : Component
{
    public bool Manual = true;

    public bool IsPlayer;

    public bool EffectPostion = true;

    public bool EffectRotation;

    public Transform? RightHand;

    public Transform? LeftHand;

    private Vector3 DefaultPos;

    private Quaternion DefaultRot = Quaternion.Identity;

    /// <summary>Whether the IK state is switched on.</summary>
    public bool IsOn { get; private set; }

    public void SetIk(bool status) => IsOn = status;

    public void Reset()
    {
        SetIk(false);
        Transform.Position = DefaultPos;
        Transform.Rotation = DefaultRot;
    }

    protected override void OnCreated()
    {
        DefaultPos = Transform.Position;
        DefaultRot = Transform.Rotation;
    }

    protected override void OnEnabled()
    {
        if (!Manual)
        {
            SetIk(true);
        }
    }

    protected override void OnDisabled()
    {
        if (!Manual)
        {
            SetIk(false);
        }
    }
}
