using System.Collections;
using Brackwater.Engine.Navigation;
using Brackwater.Engine.Rendering;
using Tarn;

/// <summary>
/// Draws the guidance line on the ground from the player to the current goal along the
/// navigation map, shows it for a while and fades it out; a new line is drawn only once the
/// last one has faded. An optional trail object runs along the path's corners meanwhile, and
/// the line follows the player's position for as long as it runs.
/// </summary>
[OnePerScene]
public sealed class PathManager : FrameworkManager<PathManager>
{
    public const string LineName = "PathLine";
    public const string AlphaProperty = "_Alpha";
    public const string PlayerTag = "Player";

    private const float FadeStep = 0.05f;

    public Transform? m_PlayerNode;

    public Transform? m_TargetNode;

    public float pathOffset;

    public float pathWidth = 0.5f;

    public float pathTime = 2f;

    public float pathAlpha = 0.5f;

    public float followSpeed = 5f;

    public Gradient? GradientColor;

    public Material? pathMaterial;

    public LineTextureMode textreMode = LineTextureMode.Tile;

    public bool hasFollowTrail;

    public SceneObject? followObject;

    // Room for the longest guidance line of a level, made with the manager, so a hint's new
    // line grows none of the lists it is laid in.
    private const int CornerRoom = 64;

    [RuntimeOnly]
    public List<Vector3> corners = new(CornerRoom);

    [RuntimeOnly]
    public NavPath path = new(CornerRoom);

    [RuntimeOnly]
    public LineRenderer? pathLine;

    [RuntimeOnly]
    public bool canFindPath = true;

    [RuntimeOnly]
    public ParticleEffect? pathTrail;

    [RuntimeOnly]
    public List<PathTarget> pathtargets = new(16);

    private Routine? _fade;
    private Gradient? _freshGradient;
    private Routine? _trail;

    // The fade's waits, kept so a fade that starts while the player walks makes nothing.
    private readonly WaitSeconds _showWait = new(0f);
    private readonly WaitSeconds _fadeStepWait = new(FadeStep);

    public static PathManager? Instance => Tarn.ManagerSearch.Find<PathManager>();

    /// <summary>Whether the trail object is running along the path.</summary>
    public bool IsTrailRunning => _trail is { IsRunning: true };

    protected override void OnStart() => InitPath();

    public void InitPath()
    {
        var line = new SceneObject(LineName);
        line.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        pathLine = line.AddComponent<LineRenderer>();
        pathLine.Positions.EnsureCapacity(CornerRoom);
        pathLine.Material = pathMaterial;
        pathLine.TextureMode = textreMode;
        pathLine.Alignment = LineAlignment.TransformZ;
        pathLine.CastShadows = false;
        pathLine.ReceiveShadows = false;
        _freshGradient = pathLine.ColorGradient;
        pathTrail = followObject.IsAlive() ? followObject.GetComponentInChildren<ParticleEffect>(true) : null;
    }

    public void DeletePath()
    {
        if (pathLine.IsAlive() && pathLine.Object.IsAlive())
        {
            Objects.Destroy(pathLine.Object);
        }

        pathLine = null;
    }

    public void FindPath()
    {
        if (!canFindPath)
        {
            return;
        }

        var player = Objects.FindWithTag(PlayerTag);
        if (player is null)
        {
            Log.Error("No Player TAG Found");
            return;
        }

        CollectTargets();
        if (pathtargets.Count == 0)
        {
            Log.Error("No Path Found");
            return;
        }

        m_PlayerNode = player.Transform;
        AssignPath(player.Transform, pathtargets[0].Transform);
        canFindPath = false;

        // Played before the run starts, so a run that ends at once leaves the effect stopped.
        if (pathTrail.IsAlive())
        {
            pathTrail.Play();
        }

        if (hasFollowTrail && followObject.IsAlive())
        {
            StopTrail();
            _trail = StartRoutine(FollowTrail());
        }
    }

    public void AssignPath(Transform source, Transform destination)
    {
        if (source is null || destination is null)
        {
            Log.Error("AssignPath: the path needs both a start and an end");
            return;
        }

        // The line object is kept from one hint to the next: making it again costs a new object
        // and renderer each time. A fresh line's look is put back, as if it were new.
        if (pathLine.IsAlive() && pathLine.Object.IsAlive())
        {
            pathLine.ColorGradient = _freshGradient ?? pathLine.ColorGradient;
        }
        else
        {
            DeletePath();
            InitPath();
        }

        Draw(source.Position, destination.Position);
        StartFade();
    }

    public void AssignPath()
    {
        if (m_PlayerNode is null || m_TargetNode is null)
        {
            Log.Error("AssignPath: m_PlayerNode and m_TargetNode must both be set");
            return;
        }

        AssignPath(m_PlayerNode, m_TargetNode);
        canFindPath = false;
        if (pathTrail.IsAlive())
        {
            pathTrail.Play();
        }
    }

    /// <summary>
    /// Queries the navigation map and lays the line along the result. A failed query keeps the
    /// previous corners, so the last good line is drawn again at the same height.
    /// </summary>
    internal void Draw(Vector3 from, Vector3 to)
    {
        if (NavSystem.CalculatePath(from, to, path) != PathStatus.Invalid)
        {
            corners.Clear();
            var found = path.Corners;
            var lift = new Vector3(0f, pathOffset, 0f);
            for (int i = 0; i < found.Count; i++)
            {
                corners.Add(found[i] + lift);
            }
        }

        var line = pathLine;
        if (!line.IsAlive())
        {
            return;
        }

        line.StartWidth = pathWidth;
        line.EndWidth = pathWidth;
        var points = line.Positions;
        points.Clear();
        for (int i = 0; i < corners.Count; i++)
        {
            points.Add(corners[i]);
        }
    }

    private void CollectTargets()
    {
        pathtargets.Clear();
        Objects.FindAll(pathtargets);
        pathtargets.RemoveAll(static t => !t.IsActiveAndEnabled);
    }

    private void StartFade()
    {
        // A new line restarts the clock: an older fade must not fade it early or unblock drawing.
        if (_fade is { IsRunning: true })
        {
            StopRoutine(_fade);
        }

        _fade = StartRoutine(Fade());
    }

    private IEnumerator Fade()
    {
        var material = pathMaterial;
        material?.SetFloat(AlphaProperty, pathAlpha);
        _showWait.Seconds = pathTime;
        yield return _showWait;
        var step = _fadeStepWait;

        // Counted in whole steps so float drift cannot add or drop the final write of 0.
        for (int k = 0; pathAlpha - (k * FadeStep) > -FadeStep + 1e-4f; k++)
        {
            yield return step;
            material?.SetFloat(AlphaProperty, pathAlpha - (k * FadeStep));
        }

        canFindPath = true;
    }

    private IEnumerator FollowTrail()
    {
        var trail = followObject!;
        int index = 1;
        if (corners.Count > 0)
        {
            trail.Transform.Position = corners[0];
        }

        trail.SetActive(true);
        while (index != 0 && index < corners.Count)
        {
            var mover = trail.Transform;
            mover.Position = MathX.MoveTowards(mover.Position, corners[index], followSpeed * Time.DeltaTime);
            if (Vector3.Distance(mover.Position, corners[index]) < 1f)
            {
                index = (index + 1) % corners.Count;
            }

            if (!RebuildFromPlayer())
            {
                break;
            }

            yield return null;
        }

        if (pathTrail.IsAlive())
        {
            pathTrail.Stop();
        }
    }

    /// <summary>
    /// The trail's per-frame redraw from the player's current position. It reuses the line
    /// object rather than re-creating it each frame, so a running trail allocates nothing.
    /// </summary>
    internal bool RebuildFromPlayer()
    {
        if (m_PlayerNode is null || m_PlayerNode.Object.IsDestroyed || pathtargets.Count == 0 || !pathtargets[0].IsAlive())
        {
            return false;
        }

        if (!pathLine.IsAlive())
        {
            InitPath();
        }

        Draw(m_PlayerNode.Position, pathtargets[0].Transform.Position);
        if (GradientColor is not null)
        {
            pathLine!.ColorGradient = GradientColor;
        }

        return true;
    }

    private void StopTrail()
    {
        if (_trail is { IsRunning: true })
        {
            StopRoutine(_trail);
        }

        _trail = null;
    }
}
