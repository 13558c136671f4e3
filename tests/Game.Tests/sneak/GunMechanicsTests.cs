/*
 * Plays out the stream duel against a rival: an aim point hops between spots while a held fire
 * button drains the supply and hits add up as damage. Build sets up the scene and wires the win
 * and loss events to probes, and a scripted input provider stands in for the player. Most tests
 * advance in steps of 0.02 s, so their step counts turn directly into shots, damage and seconds.
 * The duel is over once the gun's own object goes inactive, which is what several loops wait for.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Input;
using Brackwater.Engine.Physics;
using Brackwater.Engine.Rendering;
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Sneak;

public class GunMechanicsTests : GameTest
{
    private const float Step = 0.02f;
    private readonly ScriptedInputProvider _input = new();

    public GunMechanicsTests()
    {
        // The bindings go in along with the scripted provider, so that holding or releasing the
        // fire button by name reaches the gun.
        ControlBindings.Install();
        Runtime.System<InputSystem>().Provider = _input;
    }

    private sealed class Duel
    {
        public GunMechanics Gun = null!;
        public BoxCollider Rival = null!;
        public Animator RivalAnim = null!;
        public ParticleEffect Stream = null!;
        public ParticleEffect Impact = null!;
        public Image CrossHair = null!;
        public List<Transform> Spots = new();
        public EventProbe Won = null!;
        public EventProbe Lost = null!;
    }

    // The rival stands 10 units in front of the stream; the spots sit on either side of her, all within her reach.
    private Duel Build(int spots = 3, float rivalWidth = 4f)
    {
        var d = new Duel();
        LoadScene("Fountain", b =>
        {
            var rival = b.CreateObject("Rival");
            rival.Layer = GameLayers.Enemy;
            rival.Transform.Position = new Vector3(0, 1, 10);
            d.Rival = rival.AddComponent<BoxCollider>();
            // One unit deep and centred at z 10, so the near face is at 9.5. A line from the
            // stream to an outer spot crosses it at x = 9.5 / 12, about 0.79, well inside the half
            // width of 2.
            d.Rival.Size = new Vector3(rivalWidth, 2, 1);
            var controller = new AnimatorController("rival");
            controller.AddBool("Hit");
            controller.AddBool("Dodge");
            controller.BaseLayer.AddState("Idle", new AnimationClip("idle", 1f, true));
            d.RivalAnim = rival.AddComponent<Animator>();
            d.RivalAnim.controller = controller;

            var stream = b.CreateObject("Stream");
            stream.Transform.Position = new Vector3(0, 1, 0);
            d.Stream = stream.AddComponent<ParticleEffect>();
            d.Stream.PlayOnAwake = false;
            d.Impact = b.CreateObject("Splash").AddComponent<ParticleEffect>();
            d.Impact.PlayOnAwake = false;
            d.CrossHair = b.CreateObject("CrossHair").AddComponent<Image>();

            var parent = b.CreateObject("AimPoints").Transform;
            for (int i = 0; i < spots; i++)
            {
                var spot = b.CreateObject("Spot" + i).Transform;
                spot.SetParent(parent, false);
                // The spots run from x = -1 in steps of one: -1, 0 and 1 for three spots, -1 and 0
                // for two.
                spot.Position = new Vector3(-1f + i, 1, 12);
                d.Spots.Add(spot);
            }

            d.Won = Make<EventProbe>(b, "Won");
            d.Lost = Make<EventProbe>(b, "Lost");
            var aim = b.CreateObject("AimPoint");
            aim.Transform.Position = new Vector3(0, 1, 12);
            d.Gun = aim.AddComponent<GunMechanics>();
            d.Gun.PeeParticle = d.Stream;
            d.Gun.Impact = d.Impact;
            d.Gun.CrossHair = d.CrossHair;
            d.Gun.AimPoints = parent;
            d.Gun.Target = d.RivalAnim;
            // Just the rival's layer is in the mask, so nothing else in the scene can take the
            // hit.
            d.Gun.layerMask = 1 << GameLayers.Enemy;
            d.Gun.onTarget = Color.Green;
            d.Gun.offTarget = Color.Red;
            d.Gun.OnCompleteEvents = CallOf(d.Won, nameof(EventProbe.Hit));
            d.Gun.OnFailedEvents = CallOf(d.Lost, nameof(EventProbe.Hit));
        });
        return d;
    }

    private static void Steps(int n) => Runtime.Run(n, Step);

    // A seed whose first two-spot draw is the spot the aim point starts on.
    private static int SeedDrawingZeroFirst()
    {
        for (int seed = 1; ; seed++)
        {
            // Testing a seed uses up its first draw, so the caller has to seed again with the
            // returned value to get that draw in the duel.
            GameRandom.Seed(seed);
            if (GameRandom.Range(0, 2) == 0)
            {
                return seed;
            }
        }
    }

    [Fact]
    public void ADrawOfTheSpotJustLeftEndsTheStepBeforeAnythingElseRuns()
    {
        var d = Build(spots: 2);
        _input.HoldButton(GunMechanics.FireButton);
        GameRandom.Seed(SeedDrawingZeroFirst());
        var before = d.CrossHair.Color;
        // The aim point counts as being at spot 0, so drawing 0 picks the spot it is already on;
        // the fire button is held, yet no supply may be spent.
        Steps(1);
        Assert.False(d.Gun.IsRelocating);
        Assert.False(d.Stream.IsPlaying);
        Assert.Equal(100f, d.Gun.TotalAmount);
        Assert.Equal(before, d.CrossHair.Color);

        // The next steps draw again until another spot comes up, then the duel runs in the same step.
        Assert.True(Runtime.RunUntil(() => d.Gun.IsRelocating, 50, Step));
        Assert.Equal(1, d.Gun.CurrentPoint);
        Assert.True(d.Stream.IsPlaying);
        // Exactly one shot has been paid for, which shows that the steps spent on drawing again
        // cost nothing.
        Assert.Equal(100f - d.Gun.AttackAmount, d.Gun.TotalAmount, 4);
        Assert.Equal(Color.Green, d.CrossHair.Color);
    }

    [Fact]
    public void TheAimPointGlidesToEachNewSpotRestsAndNeverPicksTheSameSpotTwiceRunning()
    {
        var d = Build(spots: 3);
        var picks = new List<(int Spot, float At)>();
        bool relocating = false;
        for (int i = 0; i < 30 * 50; i++)
        {
            Steps(1);
            // IsRelocating stays true through both the glide and the rest, so its rising edge
            // marks one pick.
            if (d.Gun.IsRelocating && !relocating)
            {
                picks.Add((d.Gun.CurrentPoint, Time.Now));
            }

            relocating = d.Gun.IsRelocating;

            // Halfway through a glide the aim point is near the middle of its way.
            if (picks.Count > 1 && MathF.Abs(Time.Now - picks[^1].At - 2f) < 0.005f)
            {
                // Two seconds after a pick the glide is over and the point must be on its spot.
                // The matching window is narrower than one step, so at most one step per pick is
                // checked.
                Assert.True(Vector3.Distance(d.Gun.Transform.Position, d.Spots[picks[^1].Spot].Position) < 0.05f, $"not at spot {picks[^1].Spot} after the glide");
            }
        }

        // The gun begins with spot 0 as its current one, so the first pick has to be another.
        Assert.NotEqual(0, picks[0].Spot);
        // At 4 to 4.2 s a pick, 30 s gives seven full intervals and so about eight picks; the
        // lower bound leaves slack.
        Assert.InRange(picks.Count, 6, 8);
        for (int i = 1; i < picks.Count; i++)
        {
            Assert.NotEqual(picks[i - 1].Spot, picks[i].Spot);

            // 2 s gliding and 2 s resting, then a step or a few of drawing.
            Assert.InRange(picks[i].At - picks[i - 1].At, 4f, 4.2f);
        }
    }

    [Fact]
    public void HoldingOnTheRivalWinsAfter112HitStepsAndFiresTheWinOnce()
    {
        var d = Build();
        _input.HoldButton(GunMechanics.FireButton);
        int hits = 0;
        for (int i = 0; i < 400 && d.Gun.Object.ActiveSelf; i++)
        {
            Steps(1);
            // The winning step counts too: the gun turns its object off in that step, but
            // LastStepHit still reads true afterwards.
            hits += d.Gun.LastStepHit ? 1 : 0;
            if (d.Gun.LastStepHit)
            {
                Assert.True(d.RivalAnim.GetBool("Hit"));
                // The splash sits where the stream meets the rival's near face.
                Assert.Equal(d.Gun.LastHitPoint, d.Impact.Transform.Position);
                Assert.Equal(9.5f, d.Gun.LastHitPoint.Z, 3);
            }
        }

        // At 0.9 a hit, 111 hits make 99.9 and 112 make 100.8, the first total to reach the 100
        // needed to win.
        Assert.Equal(112, hits);
        Assert.Equal(112 * 0.9f, d.Gun.CurrentDamage, 2);
        Assert.Equal(100f - (112 * 0.01f), d.Gun.TotalAmount, 2);
        Assert.False(d.Gun.Object.ActiveSelf);
        // Further steps after the end would show up a win event raised a second time.
        Steps(200);
        Assert.Equal(1, d.Won.Hits);
        Assert.Equal(0, d.Lost.Hits);
    }

    [Theory]
    [InlineData(0.05f, 0.9f, false, true)]
    [InlineData(0.01f, 100f, true, true)]
    public void RunningDryLosesOnceAndAWinInTheSameStepFiresBoth(float supply, float damage, bool win, bool loss)
    {
        // The damage also chooses the case: 0.9 stands for the run of misses, with a thin rival
        // moved aside, and 100 for a win with a single hit.
        var d = Build(rivalWidth: damage > 1f ? 4f : 0.01f);
        if (damage < 1f)
        {
            // Off to the side, so every shot misses and the rival dodges.
            d.Rival.Transform.Position = new Vector3(30, 1, 10);
        }

        // In the second case the one shot costs 0.01 and empties the supply just as its 100 damage
        // wins, so both events are due in the same step.
        d.Gun.TotalAmount = supply;
        d.Gun.Damage = damage;
        _input.HoldButton(GunMechanics.FireButton);
        Assert.True(Runtime.RunUntil(() => !d.Gun.Object.ActiveSelf, 100, Step));
        if (!win)
        {
            Assert.True(d.RivalAnim.GetBool("Dodge"));
            Assert.Equal(Color.Red, d.CrossHair.Color);
        }

        Steps(100);
        Assert.Equal(win ? 1 : 0, d.Won.Hits);
        Assert.Equal(loss ? 1 : 0, d.Lost.Hits);
        // The supply may end slightly below zero, as the last shot is taken off in full.
        Assert.True(d.Gun.TotalAmount <= 0f);
    }

    [Fact]
    public void LettingGoClearsTheRivalsReactionAndPausingHoldsTheGauges()
    {
        var d = Build();
        _input.HoldButton(GunMechanics.FireButton);
        Assert.True(Runtime.RunUntil(() => d.Gun.LastStepHit, 100, Step));
        float supply = d.Gun.TotalAmount;
        float damage = d.Gun.CurrentDamage;
        Time.TimeScale = 0f;
        // The button is still held here, so only the zero time scale keeps the supply and damage
        // from changing.
        Seconds(3f);
        Assert.Equal(supply, d.Gun.TotalAmount);
        Assert.Equal(damage, d.Gun.CurrentDamage);
        Time.TimeScale = 1f;

        _input.ReleaseButton(GunMechanics.FireButton);
        Steps(2);
        Assert.False(d.RivalAnim.GetBool("Hit"));
        Assert.False(d.RivalAnim.GetBool("Dodge"));
        Assert.False(d.Stream.IsPlaying);
        // Letting go clears the rival's reaction but leaves the crosshair in its on-target colour.
        Assert.Equal(Color.Green, d.CrossHair.Color);
    }

    [Fact]
    public void HitSoundsKeepAGapOfOneAndAHalfSecondsWhileHeldAndAFreshPressSoundsAtOnce()
    {
        var d = Build();
        var source = d.Gun.Object.AddComponent<Brackwater.Engine.Audio.AudioSource>();
        source.PlayOnAwake = false;
        d.Gun._audioSource = source;
        d.Gun.HitSfx = [new Brackwater.Engine.Audio.AudioClip("splat", new float[100], 1000)];
        // Two hundred hits at this damage add up to 2, so the duel can't be won and cut the sounds
        // short.
        d.Gun.Damage = 0.01f;
        var starts = new List<float>();
        bool playing = false;
        void Watch(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                Steps(1);
                // A sound is counted when playback begins, so the clip has to end before the next
                // one for that to be seen. The flag lives outside the function and carries over
                // from one call to the next.
                if (source.IsPlaying && !playing)
                {
                    starts.Add(Time.Now);
                }

                playing = source.IsPlaying;
            }
        }

        _input.HoldButton(GunMechanics.FireButton);
        Watch(50 * 4);
        // Sounds fall at about 0, 1.5 and 3 s; a fourth would come at 4.5 s, after this window.
        Assert.Equal(3, starts.Count);
        Assert.InRange(starts[1] - starts[0], 1.48f, 1.56f);
        Assert.InRange(starts[2] - starts[1], 1.48f, 1.56f);

        // Well inside the gap of the last sound, a release and a new press sound straight away.
        Assert.True(Time.Now - starts[^1] < GunMechanics.SoundGap);
        _input.ReleaseButton(GunMechanics.FireButton);
        // The gun has to see the button up for the next press to count as a new one.
        Watch(2);
        float pressedAt = Time.Now;
        _input.HoldButton(GunMechanics.FireButton);
        Watch(3);
        Assert.Equal(4, starts.Count);
        Assert.True(starts[3] - pressedAt < 0.07f, $"sounded {starts[3] - pressedAt} s after the press");
    }

    [Fact]
    public void SprayingAndHoppingAllocateNothing()
    {
        var d = Build();
        // The whole run of 17 s does less than one point of damage, so the duel is still going
        // when it is measured.
        d.Gun.Damage = 0.001f;
        _input.HoldButton(GunMechanics.FireButton);
        // Five seconds cover a full glide and rest, so one-time setup is done before counting.
        Steps(50 * 5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Run(60 * 12, Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(d.Gun.Object.ActiveSelf);
        // More than 500 hits must have landed, which shows the zero below was measured while
        // spraying and not while idle.
        Assert.True(d.Gun.CurrentDamage > 0.5f);
        Assert.Equal(0L, allocated);
    }

    [Theory]
    [InlineData(0, "no AimPoints spots")]
    [InlineData(1, "one AimPoints spot")]
    public void TooFewSpotsAreSaidOnceAndTheDuelStillRuns(int spots, string complaint)
    {
        var d = Build(spots: spots);
        _input.HoldButton(GunMechanics.FireButton);
        // Drawing the current spot ends the step early, so a lone spot drawn again and again would
        // stall the duel. The 112 hits need about 2.24 s, well within the 10 s allowed.
        Assert.True(Runtime.RunUntil(() => !d.Gun.Object.ActiveSelf, 50 * 10, Step), "the duel stalled");
        Assert.Equal(1, d.Won.Hits);
        Assert.Single(Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains(complaint, StringComparison.Ordinal) && l.Contains("AimPoint", StringComparison.Ordinal));
    }
}
