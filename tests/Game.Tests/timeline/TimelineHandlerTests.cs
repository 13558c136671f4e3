using Brackwater.Engine.Animation;
using Tarn;

namespace Brackwater.Game.Tests.Timeline;

/// <summary>The end-of-frame step that keeps a character's root and model together.</summary>
public class TimelineHandlerTests : GameTest
{
    private static readonly Vector3 RootAt = new(-2f, 0f, 5f);
    private static readonly Vector3 DriftedBy = new(0.3f, 0f, 0.2f);
    private static readonly Vector3 PlacedAt = new(4f, 0f, 1f);

    private sealed class Stage
    {
        public CutsceneLevel Level = null!;
        public TimelineHandler Npc = null!;
        public Transform NpcRoot = null!;
        public Transform NpcModel = null!;
    }

    private static Stage Build()
    {
        var stage = new Stage { Level = new CutsceneLevel() };
        LoadScene("Level", b =>
        {
            stage.Level.Build(b, CutsceneLevel.Walk());
            var root = b.CreateObject("Villager");
            root.Transform.Position = RootAt;
            stage.NpcRoot = root.Transform;
            stage.Npc = root.AddComponent<TimelineHandler>();
            var model = b.CreateObject("VillagerModel");
            model.Transform.SetParent(root.Transform, false);
            stage.NpcModel = model.Transform;
            stage.Npc.m_Character = model.AddComponent<Animator>();
        });
        Frames(1);
        stage.Npc.Init();
        return stage;
    }

    // Each case: whether cutscene mode is on, and whether the villager's model was handed over
    // (freed from its root and placed elsewhere, as a sequencer would) or stayed under the root
    // with a drift in its local pose.
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void RootAndModelStayTogetherWithoutThrowingEitherAcrossTheWorld(bool cutsceneMode, bool handedOver)
    {
        var s = Build();
        s.NpcModel.LocalPosition = DriftedBy;
        s.NpcModel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 40f / 180f);
        if (handedOver)
        {
            s.Npc.IsTimeLine(true);
            s.NpcModel.Position = PlacedAt;
        }

        if (cutsceneMode)
        {
            s.Level.Manager.isTimeLine(true);
        }

        Frames(3);

        if (handedOver)
        {
            // A free model stays where it was put, in or out of cutscene mode.
            Assert.Null(s.NpcModel.Parent);
            Assert.True(Vector3.Distance(PlacedAt, s.NpcModel.Position) < 1e-4f, $"model at {s.NpcModel.Position}");
            var root = cutsceneMode ? PlacedAt : RootAt;
            Assert.True(Vector3.Distance(root, s.NpcRoot.Position) < 1e-4f, $"root at {s.NpcRoot.Position}");
        }
        else if (cutsceneMode)
        {
            // Untaken by the cutscene: neither is moved.
            Assert.Same(s.NpcRoot, s.NpcModel.Parent);
            Assert.True(Vector3.Distance(RootAt, s.NpcRoot.Position) < 1e-4f, $"root at {s.NpcRoot.Position}");
            Assert.True(Vector3.Distance(DriftedBy, s.NpcModel.LocalPosition) < 1e-4f);
        }
        else
        {
            // Under the root outside a cutscene: pulled back to the root, its heading given back.
            Assert.Equal(Vector3.Zero, s.NpcModel.LocalPosition);
            Assert.True(Quaternion.Dot(Quaternion.Identity, s.NpcModel.LocalRotation) > 0.99999f, $"turned {s.NpcModel.LocalRotation}");
            Assert.True(Vector3.Distance(RootAt, s.NpcModel.Position) < 1e-4f);
        }
    }

    [Fact]
    public void OnlyTheYawOfADriftedModelIsTakenOut()
    {
        var s = Build();
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        s.NpcModel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f) * pitch;
        var expected = s.NpcModel.LocalRotation;
        expected = Quaternion.Normalize(new Quaternion(expected.X, 0f, expected.Z, expected.W));

        Frames(1);

        Assert.True(MathF.Abs(Quaternion.Dot(expected, s.NpcModel.LocalRotation)) > 0.99999f, $"turned {s.NpcModel.LocalRotation}");
        Assert.Equal(0f, s.NpcModel.LocalRotation.Y, 5);
        Assert.NotEqual(0f, s.NpcModel.LocalRotation.X);
    }
}
