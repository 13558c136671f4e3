/*
 * Starts the stream when Space goes down and stops it when Space comes up, turning it toward the
 * aim each frame even while nothing sprays.
 */
using Brackwater.Engine.Input;
using Brackwater.Engine.Rendering;

/// <summary>A keyboard driver for trying the stream out: Space sprays toward <see cref="Aim"/>.</summary>
public sealed class PeeGun : Component
{
    public ParticleEffect? PeeParticle;
    public Transform? Aim;
    public GunMechanics? AimPoint;

    protected override void OnFrame()
    {
        if (!PeeParticle.IsAlive())
        {
            return;
        }

        if (Controls.GetKeyDown(Key.Space))
        {
            PeeParticle.Play();
        }
        else if (Controls.GetKeyUp(Key.Space))
        {
            PeeParticle.Stop();
            // GunMechanics starts this splash on a hit, so it is stopped here too or it could
            // outlast the stream.
            if (AimPoint.IsAlive() && AimPoint.Impact.IsAlive())
            {
                AimPoint.Impact.Stop();
            }
        }

        if (Aim.IsAlive())
        {
            PeeParticle.Transform.LookAt(Aim.Position);
        }
    }
}
