/*
 * Measures the distance to the bomb each frame and keeps the answer in canBlast, which drives the
 * button's sprite and animator and decides which scene event Blast raises.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Events;
using Brackwater.Engine.UI;

/// <summary>Lights the blast button while the bomb is within range, and blasts or fizzles when it is pressed.</summary>
public sealed class BombTrigger : Component
{
    public Transform? Bomb;
    public float Range;
    public Sprite? CanBlastImage;
    public Sprite? CannotBlastImage;
    public Image? BlastButton;
    public SceneEvent? InRangeEvents;
    public SceneEvent? OutRangeEvents;

    private bool canBlast;
    private Animator? _buttonAnimation;

    public bool CanBlast => canBlast;

    protected override void OnCreated()
    {
        if (BlastButton.IsAlive())
        {
            _buttonAnimation = BlastButton.GetComponent<Animator>();
        }
    }

    protected override void OnFrame()
    {
        // The comparison is strict and a missing bomb counts as out of range: with Range 3, 2.9
        // lights the button, 3 does not.
        canBlast = Bomb.IsAlive() && Vector3.Distance(Transform.Position, Bomb.Position) < Range;
        if (BlastButton.IsAlive())
        {
            BlastButton.Sprite = canBlast ? CanBlastImage : CannotBlastImage;
        }

        if (_buttonAnimation.IsAlive())
        {
            _buttonAnimation.Enabled = canBlast;
        }
    }

    /// <summary>
    /// Reuses the last frame's answer instead of measuring again, so a call before the first frame
    /// fizzles.
    /// </summary>
    public void Blast()
    {
        if (canBlast)
        {
            InRangeEvents?.Invoke();
        }
        else
        {
            OutRangeEvents?.Invoke();
        }
    }
}
