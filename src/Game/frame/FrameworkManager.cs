namespace Tarn;

/// <summary>
/// A manager that keeps one static slot of its own type and claims it when it is created: the
/// first one created holds it (a holder that was destroyed counts as gone), a second one in the
/// same scene stays but leaves the slot alone. A manager that lives across scene changes keeps
/// its object through loads instead, and a later duplicate destroys its own object and does
/// nothing more. Each manager's <c>Instance</c> accessor stays its own, as it says whether it
/// searches the scenes when the slot is empty.
/// </summary>
public abstract class FrameworkManager<TSelf> : Component
    where TSelf : FrameworkManager<TSelf>
{
    /// <summary>Whether this manager survives scene loads, so that a later copy of it gives way.</summary>
    protected virtual bool LivesAcrossScenes => false;

    protected sealed override void OnCreated()
    {
        if (!ClaimSlot())
        {
            return;
        }

        JoinGameManager();
        OnManagerCreated();
    }

    /// <summary>
    /// Claims the slot as this kind of manager does. False only for a duplicate of a manager that
    /// lives across scenes, whose object is gone now; a second plain manager goes on without the slot.
    /// </summary>
    protected virtual bool ClaimSlot()
    {
        var self = (TSelf)this;
        if (LivesAcrossScenes)
        {
            return Singleton<TSelf>.ClaimPersistent(self);
        }

        Singleton<TSelf>.Claim(self);
        return true;
    }

    /// <summary>The registrations with the scene's game manager that a kind of manager makes once its slot is claimed.</summary>
    private protected virtual void JoinGameManager()
    {
    }

    /// <summary>The manager's own creation work, after the claim and the registrations.</summary>
    protected virtual void OnManagerCreated()
    {
    }
}
