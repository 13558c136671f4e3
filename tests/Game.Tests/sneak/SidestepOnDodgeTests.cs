using Brackwater.Engine.Animation;

namespace Brackwater.Game.Tests.Sneak;

public class SidestepOnDodgeTests : GameTest
{
    private sealed class Rival
    {
        public SidestepOnDodge Step = null!;
        public Animator Anim = null!;
        public Transform Aim = null!;
    }

    // The rival stands at the origin facing -Z, as one facing the shooter does; her right is then -X.
    private static Rival Build(float aimX)
    {
        var r = new Rival();
        LoadScene("Square", b =>
        {
            var rival = b.CreateObject("Rival");
            rival.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
            var controller = new AnimatorController("rival");
            controller.AddBool("Dodge");
            controller.BaseLayer.AddState("Idle", new AnimationClip("idle", 1f, true));
            r.Anim = rival.AddComponent<Animator>();
            r.Anim.controller = controller;
            r.Step = rival.AddComponent<SidestepOnDodge>();
            r.Aim = b.CreateObject("Aim").Transform;
            r.Aim.Position = new Vector3(aimX, 1f, 0f);
            r.Step.AimPoint = r.Aim;
        });
        Frames(1);
        return r;
    }

    [Theory]
    [InlineData(1.5f, -0.8f)]
    [InlineData(-1.5f, 0.8f)]
    [InlineData(0.3f, -0.8f)]
    public void MissedSheStepsClearOnTheSideAwayFromTheAimAndComesBackWhenTheStreamStops(float aimX, float expectedX)
    {
        var r = Build(aimX);
        r.Anim.SetBool("Dodge", true);
        Seconds(0.1f);

        // Under way, not there in one jump: 4 m/s covers about 0.4 m in a tenth of a second.
        Assert.InRange(MathF.Abs(r.Step.Transform.Position.X), 0.3f, 0.5f);
        Seconds(0.4f);
        Assert.Equal(expectedX, r.Step.Transform.Position.X, 3);
        Assert.Equal(0f, r.Step.Transform.Position.Z, 3);

        // The aim swinging over to her new side while she is still being missed does not send her back across it.
        r.Aim.Position = new Vector3(expectedX * 2f, 1f, 0f);
        Seconds(0.5f);
        Assert.Equal(expectedX, r.Step.Transform.Position.X, 3);

        r.Anim.SetBool("Dodge", false);
        Seconds(0.5f);
        Assert.Equal(Vector3.Zero, r.Step.Transform.Position);
    }

    [Fact]
    public void TheNextDodgeTakesTheSideAwayFromWhereTheAimIsThen()
    {
        var r = Build(1.5f);
        r.Anim.SetBool("Dodge", true);
        Seconds(0.5f);
        r.Anim.SetBool("Dodge", false);
        Seconds(0.5f);
        r.Aim.Position = new Vector3(-1.5f, 1f, 0f);
        r.Anim.SetBool("Dodge", true);
        Seconds(0.5f);
        Assert.Equal(0.8f, r.Step.Transform.Position.X, 3);
    }

    [Fact]
    public void PausedSheHoldsStill()
    {
        var r = Build(1.5f);
        r.Anim.SetBool("Dodge", true);
        Seconds(0.1f);
        float x = r.Step.Transform.Position.X;
        Time.TimeScale = 0f;
        Seconds(1f);
        Assert.Equal(x, r.Step.Transform.Position.X);
        Time.TimeScale = 1f;
    }
}
