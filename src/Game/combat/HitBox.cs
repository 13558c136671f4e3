using Brackwater.Engine.Physics;

/// <summary>
/// The striking volume of a fighter. Closed it costs nothing; opened by the attack state it
/// tests a box (or a sphere) against the physics world every physics step and hands the attack's
/// damage record to every damageable it overlaps, never to its own fighter.
/// </summary>
public sealed class HitBox : Component
{
    public enum ColliderState
    {
        Closed = 0,
        Open = 1,
        Colliding = 2,
    }

    // Enough for every limb of a crowd round one fist; further overlaps in one step are dropped.
    private const int MaxOverlaps = 32;

    /// <summary>Box centre from the transform, along its own right, up and forward axes.</summary>
    public Vector3 BoxPosition;

    /// <summary>Box rotation from the transform, Euler degrees.</summary>
    public Vector3 BoxRotation;

    /// <summary>Half extents of the test box.</summary>
    public Vector3 BoxSize = new(0.25f);

    public int mask = Layers.AllMask;

    public bool useSphere;

    public float Sphereradius = 0.5f;

    public Color inactiveColor = Color.FromHex("#808080");
    public Color collisionOpenColor = Color.FromHex("#ffd040");
    public Color collidingColor = Color.FromHex("#ff4040");

    public bool Debuging;

    [RuntimeOnly]
    public HitData? hitData;

    private ColliderState _state = ColliderState.Closed;
    private float DefaulRadius = 0.5f;
    private Vector3 position;
    private Quaternion rotation = Quaternion.Identity;
    private Vector3 size;
    private IDamageAble? OwnHurtBox;
    private bool _ownerSought;
    private readonly Collider?[] _overlaps = new Collider?[MaxOverlaps];

    public ColliderState State => _state;

    /// <summary>World centre of the test box as of the last open step.</summary>
    public Vector3 BoxCenter => position;

    public Quaternion BoxOrientation => rotation;

    public Vector3 BoxHalfExtents => size;

    /// <summary>The colour an editor view would draw the box in now.</summary>
    public Color CurrentColor => _state switch
    {
        ColliderState.Open => collisionOpenColor,
        ColliderState.Colliding => collidingColor,
        _ => inactiveColor,
    };

    /// <summary>The fighter this box belongs to; it never hits itself.</summary>
    public IDamageAble? Owner
    {
        get
        {
            FindOwner();
            return OwnHurtBox;
        }
    }

    protected override void OnStart()
    {
        UpdatePlacement();
        DefaulRadius = Sphereradius;
        FindOwner();
        if (OwnHurtBox is null)
        {
            Log.Warning("hit box '" + Object.Path + "' has no health on its object or above it: it can strike others but nothing marks its own fighter");
        }
    }

    protected override void OnFixedStep() => HitBoxUpdate();

    public void startCheckingCollision()
    {
        if (_state == ColliderState.Closed)
        {
            _state = ColliderState.Open;
        }
    }

    public void stopCheckingCollision() => _state = ColliderState.Closed;

    public void SetRadius(float hitBoxradiusIncrement) => Sphereradius += hitBoxradiusIncrement;

    public void ResetRadius() => Sphereradius = DefaulRadius;

    /// <summary>One physics step of an open box: place it, gather what it overlaps, strike.</summary>
    public void HitBoxUpdate()
    {
        if (_state == ColliderState.Closed)
        {
            return;
        }

        UpdatePlacement();
        int n = useSphere
            ? Physics.OverlapSphere(Transform.Position, Sphereradius, _overlaps!, mask)
            : Physics.OverlapBox(position, size, rotation, _overlaps!, mask);
        if (n == 0)
        {
            _state = ColliderState.Open;
            return;
        }

        FindOwner();
        for (int i = 0; i < n; i++)
        {
            var c = _overlaps[i];
            _overlaps[i] = null;
            _state = ColliderState.Colliding;
            if (c is null || c.IsDestroyed)
            {
                continue;
            }

            var victim = c.GetComponentInParent<IDamageAble>();
            if (victim is not null && !ReferenceEquals(victim, OwnHurtBox) && hitData is not null)
            {
                victim.Damage(hitData);
            }

        }
    }

    private void UpdatePlacement()
    {
        var t = Transform;
        position = t.Position + (t.Forward * BoxPosition.Z) + (t.Up * BoxPosition.Y) + (t.Right * BoxPosition.X);
        rotation = t.Rotation * MathX.Euler(BoxRotation);
        size = BoxSize;
    }

    private void FindOwner()
    {
        if (!_ownerSought)
        {
            _ownerSought = true;
            OwnHurtBox = GetComponentInParent<IDamageAble>();
        }
    }
}
