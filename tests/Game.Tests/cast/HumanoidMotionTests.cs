/*
 * Runs the humanoid controllers and clips and checks the behaviour the game leans on: state and
 * parameter names, loop seams, movement speed, flags raised and cleared by states, sound events
 * and allocation. The data checks read the catalogue and the clips directly. The others build a
 * character with a controller, run a few frames to settle it, then set parameters or start a
 * cross-fade and run on before reading the Animator. Flags such as DamageReceiving are set by the
 * test, as a caller would, and the tests then watch the states clear them.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Characters;
using Brackwater.Game.Cast;

namespace Brackwater.Game.Tests.Cast;

public class HumanoidMotionTests : GameTest
{
    /// <summary>
    /// The time step handed to the damped SetFloat calls, one sixtieth of a second.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Stands in for the character's sound component and notes the names in the order they arrive.
    /// No test calls PlaySound itself; the calls come from the controller's state events, so its
    /// name and signature have to match what those events look for.
    /// </summary>
    private sealed class SoundEar : Component
    {
        public readonly List<string> Played = new();

        public void PlaySound(string name) => Played.Add(name);
    }

    /// <summary>
    /// Yields only names; each test finds the entry again and makes its own controller. A new
    /// catalogue entry is covered without touching the tests.
    /// </summary>
    public static TheoryData<string> Controllers()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in HumanoidControllers.Catalogue)
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Controllers))]
    public void ControllersAreWiredSoundly(string name)
    {
        var make = Array.Find(HumanoidControllers.Catalogue, e => e.Name == name).Make;
        Assert.Empty(make().Validate());
    }

    /// <summary>
    /// The lists are names that must exist, not a full inventory: extra states or parameters do not
    /// fail the test, a missing or retyped one does.
    /// </summary>
    [Theory]
    [InlineData("Player", "Locomotion Jump Land RunLand None Attack1 Attack2 Attack3 Dead Hurt FightIdle Dance Sit Drink Phone PickUp Wave Talk WakeUp Stretch Shrug Carry Point", "Walk:Float Turn:Float OnGround:Bool CanMove:Bool JumpHeight:Float JumpForward:Float AngleDeltaRad:Float Jumping:Bool Interacting:Bool Action:Bool AttackMode:Bool IsAttacking:Bool FreezeRotation:Bool DamageReceiving:Bool isdead:Bool")]
    [InlineData("Opponent", "Locomotion Jump Land RunLand Attack1 Attack2 Attack3 Dead Hurt None", "Walk:Float Turn:Float OnGround:Bool isdead:Bool DamageReceiving:Bool AttackMode:Bool IsAttacking:Bool FreezeRotation:Bool Jumping:Bool Interacting:Bool")]
    [InlineData("Npc", "Locomotion None Talk Pose1 Pose12 Wave Point Shrug Carry SitIdle", "pose:Int Action:Bool Walk:Float")]
    [InlineData("Watcher", "Locomotion Check", "Check:Bool")]
    [InlineData("Sneaker", "Locomotion Sneak GoingBack Condition1", "Sneak:Bool GoingBack:Bool Condition1:Bool Walk:Float")]
    [InlineData("Customization", "Init Idle0 Idle1 Idle2 Idle3 Idle4 Idle5 Idle6 Happy0 Happy1 Happy2 Happy3 Talk Winking", "Start:Bool")]
    [InlineData("GunTarget", "Idle Hit Dodge", "Hit:Bool Dodge:Bool")]
    public void ControllersCarryTheStateAndParameterNamesTheGameUses(string name, string states, string parameters)
    {
        var c = Array.Find(HumanoidControllers.Catalogue, e => e.Name == name).Make();
        foreach (var s in states.Split(' '))
        {
            Assert.True(c.FindState(s) is not null, $"{name} lacks state {s}");
        }

        foreach (var p in parameters.Split(' '))
        {
            // Each item reads name:type, so "Walk:Float" must be found as Walk with the Float
            // type. A type that is not in the enum makes Enum.Parse throw.
            var parts = p.Split(':');
            var found = c.FindParameter(parts[0]);
            Assert.True(found is not null, $"{name} lacks parameter {parts[0]}");
            Assert.Equal(Enum.Parse<AnimatorControllerParameterType>(parts[1]), found!.Type);
        }

        // Where there is a Dead state it must be on layer 0, the layer the other tests read it
        // from. Controllers without one fall back to 0 and pass.
        Assert.Equal(0, c.FindState("Dead")?.Layer.Index ?? 0);
    }

    [Fact]
    public void EveryClipIsFiniteAndLoopsCloseTheirSeam()
    {
        Assert.True(HumanoidClips.All.Count >= 50);
        foreach (var clip in HumanoidClips.All.Values)
        {
            for (int b = 0; b < HumanBones.Count; b++)
            {
                var curve = clip.GetRotation((HumanBodyBones)b);
                // A clip has no curve for a bone it leaves alone, so there is nothing to check.
                if (curve is null)
                {
                    continue;
                }

                // 21 samples, with both the start and the end of the clip among them.
                for (int i = 0; i <= 20; i++)
                {
                    var q = curve.Evaluate(clip.Length * i / 20f);
                    // One NaN or infinity in any component spoils the sum, so a single test covers
                    // all four. The length check matters because only a unit quaternion is a pure
                    // rotation.
                    Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W) && MathF.Abs(q.Length() - 1f) < 1e-3f, clip.Name);
                }

                if (clip.Loop)
                {
                    float seam = MathX.Angle(curve.Evaluate(0f), curve.Evaluate(clip.Length));
                    Assert.True(seam < 0.5f, $"{clip.Name} {(HumanBodyBones)b} jumps {seam}° at its loop seam");
                }
            }
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, HumanoidClips.WalkSpeed)]
    [InlineData(1f, HumanoidClips.RunSpeed)]
    public void LocomotionRootSpeedFollowsWalk(float walk, float metresPerSecond)
    {
        var root = HumanoidRig.Build(CharacterLooks.Heroine(), HumanoidControllers.Player());
        var anim = root.GetComponent<Animator>()!;
        Frames(2);
        for (int i = 0; i < 60; i++)
        {
            // The value eases toward its target over 0.1 s, so 60 frames of a sixtieth give it ten
            // times that long to settle before the speed is read.
            anim.SetFloat("Walk", walk, 0.1f, Dt);
            Frames(1);
        }

        // Compared to one decimal place, which absorbs what little of the easing is left.
        Assert.Equal(metresPerSecond, anim.velocity.Length(), 1);
        Assert.True(anim.velocity.Z >= 0f);
    }

    [Fact]
    public void BetweenWalkAndRunTheSpeedIsBetweenTheirs()
    {
        var root = HumanoidRig.Build(CharacterLooks.Heroine(), HumanoidControllers.Player());
        var anim = root.GetComponent<Animator>()!;
        float last = 0f;
        // The values must stay in rising order, since each speed has to beat the one before. They
        // are set without damping, so a few frames are enough for each.
        foreach (float walk in new[] { 0.55f, 0.7f, 0.85f, 0.95f })
        {
            anim.SetFloat("Walk", walk);
            Frames(3);
            float v = anim.velocity.Length();
            Assert.InRange(v, HumanoidClips.WalkSpeed, HumanoidClips.RunSpeed);
            Assert.True(v > last);
            last = v;
        }
    }

    [Fact]
    public void JumpRaisesJumpingUntilTheLandingAndHurtClearsDamageReceivingWhenItEnds()
    {
        var root = HumanoidRig.Build(CharacterLooks.Heroine(), HumanoidControllers.Player());
        var anim = root.GetComponent<Animator>()!;
        Frames(2);
        // Set before the cross-fade and kept false until the landing, so the character stays in
        // the air as long as the test needs.
        anim.SetBool("OnGround", false);
        anim.CrossFadeInFixedTime("Jump", 0.1f);
        Frames(3);
        Assert.True(anim.GetBool("Jumping"));
        // Long enough for the jump to run out into the Airborne state, which must keep Jumping
        // raised.
        Frames(40);
        Assert.Equal("Airborne", anim.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(anim.GetBool("Jumping"));
        anim.SetBool("OnGround", true);
        anim.CrossFadeInFixedTime("Land", 0.1f);
        Frames(12);
        Assert.Equal("Land", anim.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(anim.GetBool("Jumping"));
        Runtime.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("Locomotion"), 120);

        // The flag is raised by the test and must be lowered by the Hurt state on its way out;
        // nothing here clears it.
        anim.SetBool("DamageReceiving", true);
        anim.CrossFadeInFixedTime("Hurt", 0.1f);
        Frames(10);
        Assert.True(anim.GetBool("DamageReceiving"));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsTag("Hurt"));
        Runtime.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("Locomotion"), 120);
        Assert.False(anim.GetBool("DamageReceiving"));

        anim.SetBool("isdead", true);
        Frames(20);
        Assert.Equal("Dead", anim.GetCurrentAnimatorStateInfo(0).Name);
        // A long further run shows that Dead has no way out by time alone.
        Frames(200);
        Assert.Equal("Dead", anim.GetCurrentAnimatorStateInfo(0).Name);
        // Hips this close to the ground mean that the body lies down and has not sunk through it.
        Assert.InRange(anim.GetBoneTransform(HumanBodyBones.Hips)!.Position.Y, 0.05f, 0.3f);
    }

    [Theory]
    [MemberData(nameof(Controllers))]
    public void EveryStateOfEveryControllerPosesTheBody(string name)
    {
        var controller = Array.Find(HumanoidControllers.Catalogue, e => e.Name == name).Make();
        var root = HumanoidRig.Build(CharacterLooks.Heroine(), controller);
        var anim = root.GetComponent<Animator>()!;
        Frames(2);
        // Collected over all states and reported together, so one run names every state that falls
        // short.
        var unposed = new List<string>();
        foreach (var state in controller.BaseLayer.States)
        {
            // Jumps straight to the start of the state without a blend, so the weight read
            // afterwards belongs to this state and not to the one before.
            anim.Play(state.Name, 0, 0f);
            Frames(2);
            // A weight near 1 means the state's clips fully drive the pose; less means part of it
            // has no animation behind it.
            if (anim.sampledWeight < 0.99f)
            {
                unposed.Add($"{state.Name}: {anim.sampledWeight:0.00}");
            }
        }

        Assert.True(unposed.Count == 0, string.Join(", ", unposed));
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Opponent")]
    [InlineData("Npc")]
    [InlineData("Watcher")]
    [InlineData("Sneaker")]
    public void HeldStillOffTheGroundACharacterTreadsWaterAndFallsAgainWhenItDrops(string name)
    {
        var controller = Array.Find(HumanoidControllers.Catalogue, e => e.Name == name).Make();
        var root = HumanoidRig.Build(CharacterLooks.Heroine(), controller);
        var anim = root.GetComponent<Animator>()!;
        Frames(2);

        // Off the ground with no vertical speed: afloat on the sea, say.
        anim.SetBool("OnGround", false);
        anim.SetFloat("JumpHeight", 0f);
        Frames(20);
        Assert.Equal("Airborne", anim.GetCurrentAnimatorStateInfo(0).Name);
        // Waiting for the transition to end matters because the weight and hand heights below must
        // come from the treading pose alone, not from a mix with the fall.
        Assert.True(Runtime.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("TreadWater") && !anim.IsInTransition(0), 120), "still in the fall pose");
        Assert.InRange(anim.sampledWeight, 0.99f, 1.01f);

        // The hands stay low, well below the shoulders: no arms held out level.
        foreach (var (shoulder, hand) in new[] { (HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftHand), (HumanBodyBones.RightUpperArm, HumanBodyBones.RightHand) })
        {
            var drop = anim.GetBoneTransform(shoulder)!.Position.Y - anim.GetBoneTransform(hand)!.Position.Y;
            Assert.True(drop > 0.2f, $"{hand} is only {drop:0.00} m below its shoulder");
        }

        // A negative value stands for downward speed and must bring the fall back while OnGround
        // is still false.
        anim.SetFloat("JumpHeight", -5f);
        Assert.True(Runtime.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("Airborne"), 30), "a drop from the water did not fall");
        anim.SetBool("OnGround", true);
        Assert.True(Runtime.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("Locomotion"), 60));
    }

    [Fact]
    public void ASecondHitDuringHurtKeepsDamageReceivingUntilTheNewHurtEnds()
    {
        var root = HumanoidRig.Build(CharacterLooks.Opponent(), HumanoidControllers.Opponent());
        var anim = root.GetComponent<Animator>()!;
        Frames(2);
        anim.SetBool("DamageReceiving", true);
        anim.CrossFadeInFixedTime("Hurt", 0.1f);
        Frames(20);
        // The second hit lands while the first Hurt is still playing. Leaving that first Hurt must
        // not lower the flag, because the new one still needs it; only the end of the last Hurt
        // may.
        anim.SetBool("DamageReceiving", true);
        anim.CrossFadeInFixedTime("Hurt", 0.1f);
        Frames(2);
        Assert.True(anim.GetBool("DamageReceiving"));
        Frames(20);
        Assert.True(anim.GetBool("DamageReceiving"));
        Assert.Equal("Hurt", anim.GetCurrentAnimatorStateInfo(0).Name);
        Runtime.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("Locomotion"), 120);
        Assert.False(anim.GetBool("DamageReceiving"));
    }

    [Fact]
    public void ComboStateEventsReachTheSoundComponent()
    {
        var root = HumanoidRig.Build(CharacterLooks.Opponent(), HumanoidControllers.Opponent());
        var ear = root.AddComponent<SoundEar>();
        var anim = root.GetComponent<Animator>()!;
        Frames(2);
        anim.CrossFadeInFixedTime("Attack1", 0.1f);
        // Waits for the attack to begin first, since the wait for Locomotion could otherwise be
        // met at once by the state the character starts in.
        Runtime.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("Attack1"), 120);
        Runtime.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("Locomotion"), 120);
        // Compares the whole list, so a repeated, missing or swapped sound fails.
        Assert.Equal<string>(["Whoosh", "Punch"], ear.Played);
    }

    [Fact]
    public void ActionStatesHoldInteractingAndNoneLeadsBackToLocomotion()
    {
        var root = HumanoidRig.Build(CharacterLooks.Friend(), HumanoidControllers.Npc());
        var anim = root.GetComponent<Animator>()!;
        Frames(2);
        anim.CrossFadeInFixedTime("Phone", 0.1f);
        anim.SetBool("Action", true);
        Frames(30);
        Assert.True(anim.GetBool("Interacting"));
        // Lowered before the fade to None, so that nothing holds the character in the action and
        // the way back to Locomotion is open.
        anim.SetBool("Action", false);
        anim.CrossFadeInFixedTime("None", 0.1f);
        Runtime.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("Locomotion"), 120);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Locomotion"));
        Assert.False(anim.GetBool("Interacting"));

        // No cross-fade is asked for here: the number alone must carry the character from
        // Locomotion into the matching pose.
        anim.SetInteger("pose", 7);
        Frames(40);
        Assert.Equal("Pose7", anim.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void CustomizationFaceStatesPlayOnTheFaceLayerBesideTheBody()
    {
        var root = HumanoidRig.Build(CharacterLooks.HeroineWardrobe(), HumanoidControllers.Customization());
        var anim = root.GetComponent<Animator>()!;
        Frames(1);
        anim.SetBool("Start", true);
        anim.CrossFadeInFixedTime("Init", 1f);
        Runtime.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName("Idle0"), 400);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle0"));
        anim.CrossFadeInFixedTime("Happy2", 0.5f);
        // Follows the body's fade at once and must not replace it: Talk belongs to the Face layer
        // and Happy2 to the base layer, so both have to be playing at the end.
        anim.CrossFadeInFixedTime("Talk", 0.5f);
        Frames(60);
        Assert.Equal("Happy2", anim.GetCurrentAnimatorStateInfo(0).Name);
        int face = anim.GetLayerIndex("Face");
        Assert.Equal("Talk", anim.GetCurrentAnimatorStateInfo(face).Name);
    }

    [Fact]
    public void SteadyFrameOfAFullCharacterAllocatesNothing()
    {
        var root = HumanoidRig.Build(CharacterLooks.HeroineWardrobe(), HumanoidControllers.Player());
        root.AddComponent<SoundEar>();
        var anim = root.GetComponent<Animator>()!;
        anim.SetFloat("Walk", 0.7f);
        // A warm-up, so that one-time allocations and the first blends are over before counting
        // starts.
        Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            anim.SetFloat("Walk", 0.7f, 0.1f, Dt);
            anim.SetFloat("Turn", 0.2f, 0.1f, Dt);
            anim.SetBool("OnGround", true);
            // Calls the animation system directly and not through Frames, so allocations elsewhere
            // in the frame are not counted. The counter covers the current thread only.
            Runtime.System<AnimationSystem>().Evaluate();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
