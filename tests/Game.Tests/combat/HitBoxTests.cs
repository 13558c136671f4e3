/*
 * Tests when a hit box strikes, what it overlaps and who is hurt. Arm gives the box a damage
 * record and opens it; after that either running frames or direct HitBoxUpdate calls do the
 * overlap test, and a strike ends up as lost health on the victim. The victim's recovery of 0.4 s
 * limits how often an open box can hurt it. Each hit here takes 10 from 100, so the health left
 * tells how many hits were accepted.
 */
using Brackwater.Engine.Physics;

namespace Brackwater.Game.Tests.Combat;

public class HitBoxTests : CombatTest
{
    /// <summary>
    /// The record goes in before the box opens, so the first overlap test already has something to
    /// deliver.
    /// </summary>
    private static void Arm(Fighter f, float damage = 10f)
    {
        f.Box.hitData = Blow(f, damage: damage);
        f.Box.startCheckingCollision();
    }

    /// <summary>A second capsule on a child of the fighter, as a limb would carry.</summary>
    private static void Limb(SceneBuilder b, string owner, string name, Vector3 local)
    {
        var o = b.CreateObject(name);
        o.Layer = GameLayers.Enemy;
        o.Transform.SetParent(FindIn(b, owner), false);
        o.Transform.LocalPosition = local;
        o.AddComponent<SphereCollider>().Radius = 0.2f;
    }

    /// <summary>
    /// Searches the scene while it is still being built. LoadArena runs the extra step after both
    /// fighters exist, so their names can be found there.
    /// </summary>
    private static Transform FindIn(SceneBuilder b, string name) => b.Scene.FindPath(name)!.Transform;

    [Fact]
    public void AClosedBoxStrikesNothingAndAnOpenOneStrikesWhatItOverlaps()
    {
        LoadArena();
        // The box has its record and overlaps the foe, so the Closed state alone keeps it from
        // striking.
        Hero.Box.hitData = Blow(Hero, damage: 10f);
        Frames(5);
        Assert.Equal(HitBox.ColliderState.Closed, Hero.Box.State);
        Assert.Equal(100f, Foe.Health.currentHealth);

        Hero.Box.startCheckingCollision();
        Frames(2);
        Assert.Equal(HitBox.ColliderState.Colliding, Hero.Box.State);
        Assert.Equal(90f, Foe.Health.currentHealth);

        Foe.Object.Transform.Position = new Vector3(0f, 0f, 4f);
        // Longer than the recovery, so the foe's unchanged 90 shows that the box no longer reaches
        // him and not that a hit was refused.
        Seconds(0.5f);
        Assert.Equal(HitBox.ColliderState.Open, Hero.Box.State);
        Assert.Equal(90f, Foe.Health.currentHealth);
    }

    [Fact]
    public void AnOpenBoxStrikesAgainOnceTheVictimHasRecovered()
    {
        LoadArena();
        Arm(Hero);
        // Hits at about 0, 0.4 and 0.8 s leave 70; the lower bound allows for a fourth.
        Seconds(1f);

        // 0.4 s of recovery per hit: a hit in the first step, then one every 0.4 s or so.
        Assert.InRange(Foe.Health.currentHealth, 60f, 70f);
    }

    [Fact]
    public void ThreeCollidersOfOneVictimCountOnceAndTwoVictimsBothCount()
    {
        LoadArena(extra: b =>
        {
            Limb(b, "Brawler", "LeftFist", new Vector3(0.2f, 1.1f, 0.1f));
            Limb(b, "Brawler", "RightFist", new Vector3(-0.2f, 1.1f, 0.1f));
            var second = Build(b, "Second", "Opponent", GameLayers.Enemy, GameLayers.Player, new Vector3(0.3f, 0f, 0.9f), 180f, bars: true);
            second.Layer = GameLayers.Enemy;
        });
        var second = Of(Objects.FindByName("Second")!);
        Arm(Hero, damage: 10f);
        Frames(2);
        // Counted once per collider, the brawler with his capsule and two fists would be down to
        // 70.
        Assert.Equal(90f, Foe.Health.currentHealth);
        Assert.Equal(90f, second.Health.currentHealth);
    }

    [Fact]
    public void TwoBoxesInOneStepOnOneVictimCountOnce()
    {
        LoadArena(extra: b =>
        {
            var fist = b.CreateObject("SecondFist");
            fist.Transform.SetParent(FindIn(b, "Heroine"), false);
            var box = fist.AddComponent<HitBox>();
            box.BoxPosition = ChestBox;
            box.BoxSize = new Vector3(0.3f, 0.3f, 0.4f);
            box.mask = 1 << GameLayers.Enemy;
        });
        var fist = Objects.FindByName("SecondFist")!.GetComponent<HitBox>()!;
        Arm(Hero, damage: 10f);
        fist.hitData = Blow(Hero, damage: 10f);
        fist.startCheckingCollision();
        Frames(2);
        Assert.Equal(90f, Foe.Health.currentHealth);
        // The second box still reports Colliding: its state tells of the overlap, not of whether
        // the victim accepted the hit.
        Assert.Equal(HitBox.ColliderState.Colliding, fist.State);
    }

    [Fact]
    public void AFightersOwnBoxNeverHurtsItsOwnBody()
    {
        LoadArena(gap: 5f);
        // Centres the box on her own capsule and lets it see every layer, so the mask cannot be
        // what spares her.
        Hero.Box.BoxPosition = new Vector3(0f, 0.8f, 0f);
        Hero.Box.mask = Layers.AllMask;
        Arm(Hero);
        Seconds(0.5f);
        // With the foe 5 away, the overlap seen here is with her own body, yet it costs her no
        // health.
        Assert.Equal(HitBox.ColliderState.Colliding, Hero.Box.State);
        Assert.Equal(100f, Hero.Health.currentHealth);
    }

    [Theory]
    [InlineData(false, 0.5f, false)]
    [InlineData(true, 0.5f, true)]
    [InlineData(true, 0.3f, false)]
    public void TheSphereTestIgnoresTheBoxOffset(bool sphere, float radius, bool hits)
    {
        // The foe's capsule comes within 0.45 of the hero's root: inside a 0.5 sphere there, out
        // of a 0.3 one, and the box, offset two metres ahead, misses it.
        LoadArena(gap: 0.6f);
        // The 0.45 comes from the foe's capsule: its lower cap is centred 0.35 up and 0.6 ahead,
        // about 0.695 from the root, and its radius takes off 0.25.
        Hero.Box.BoxPosition = new Vector3(0f, 1f, 2f);
        Hero.Box.useSphere = sphere;
        Hero.Box.Sphereradius = radius;
        Arm(Hero);
        Frames(2);
        Assert.Equal(hits ? 90f : 100f, Foe.Health.currentHealth);
    }

    [Fact]
    public void TheBoxFollowsTheFightersAxes()
    {
        LoadArena();
        Hero.Object.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        Hero.Box.BoxPosition = new Vector3(0.5f, 1f, 2f);
        Hero.Box.BoxRotation = new Vector3(0f, 30f, 0f);
        Arm(Hero);
        Hero.Box.HitBoxUpdate();

        // Turned to face +x: forward is +x, right is −z.
        var offset = Hero.Box.BoxCenter - Hero.Position;
        Assert.Equal(2f, offset.X, 3);
        Assert.Equal(1f, offset.Y, 3);
        // The local offset (0.5, 1, 2) is turned with the fighter: 2 forward becomes x = 2, and
        // 0.5 to the right becomes z = −0.5.
        Assert.Equal(-0.5f, offset.Z, 3);
        // The box's own 30 degrees are added to the fighter's 90.
        Assert.Equal(120f, MathX.Wrap360(MathX.ToEuler(Hero.Box.BoxOrientation).Y), 2);
    }

    [Fact]
    public void SetRadiusGrowsTheSphereAndResetRadiusRestoresTheStartingOne()
    {
        LoadArena();
        Hero.Box.SetRadius(0.25f);
        Hero.Box.SetRadius(0.25f);
        // SetRadius adds to the radius and does not replace it: 0.5 + 0.25 + 0.25 = 1.
        Assert.Equal(1f, Hero.Box.Sphereradius, 4);
        Hero.Box.ResetRadius();
        Assert.Equal(0.5f, Hero.Box.Sphereradius, 4);
    }

    [Fact]
    public void ABoxWithNoHealthAboveItIsReportedOnceWithItsPath()
    {
        LoadArena(extra: b =>
        {
            var post = b.CreateObject("Post");
            var tip = b.CreateObject("Tip");
            tip.Transform.SetParent(post.Transform, false);
            tip.AddComponent<HitBox>().mask = 1 << GameLayers.Enemy;
        });
        var box = Objects.FindByName("Tip")!.GetComponent<HitBox>()!;
        box.hitData = Blow(Hero);
        box.startCheckingCollision();
        Frames(3);
        // Three frames with the box open give one warning, not one per frame.
        Assert.Single(Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("'Post/Tip'", StringComparison.Ordinal));
        Assert.Null(box.Owner);
    }

    [Fact]
    public void AnOpenBoxTestAllocatesNothing()
    {
        LoadArena();
        Arm(Hero);
        // The first strike and what it sets off happen before counting starts.
        Frames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            Hero.Box.HitBoxUpdate();
        }

        Hero.Box.useSphere = true;
        // Widens the test to a large sphere, so that both overlap shapes are covered by the same
        // byte count.
        Hero.Box.Sphereradius = 3f;
        for (int i = 0; i < 200; i++)
        {
            Hero.Box.HitBoxUpdate();
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(HitBox.ColliderState.Colliding, Hero.Box.State);
    }
}
