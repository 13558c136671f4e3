using Brackwater.Engine.Physics;
using Tarn;

namespace Brackwater.Game.Tests.Dialogue;

/// <summary>
/// The player stands at the origin and the speaker three metres north, facing her; the scene
/// put the close-up over her shoulder, aimed at the speaker's face.
/// </summary>
public class CloseUpFramingTests : GameTest
{
    private static readonly Vector3 Placed = new(0.5f, 1.6f, -1.2f);
    private static readonly Vector3 SpeakerFace = new(0f, 1.5f, 3f);
    private static readonly Vector3 PlayerFace = new(0f, 1.5f, 0f);

    private readonly DialogueFixture _level;

    public CloseUpFramingTests()
    {
        _level = new DialogueFixture();
        _level.Speaker.Transform.Position = new Vector3(0f, 0f, 3f);
        _level.Focus.Transform.Position = Placed;
        _level.Focus.LookAt = new SceneObject("Aim") { Transform = { Position = SpeakerFace } }.Transform;
        _level.Say("Morning!");
    }

    private static void Post(Vector3 foot)
    {
        var post = new SceneObject("Lamp post");
        post.Transform.Position = foot;
        var c = post.AddComponent<CapsuleCollider>();
        c.Radius = 0.12f;
        c.Height = 4f;
        c.Center = new Vector3(0f, 2f, 0f);
    }

    private static bool LineHits(Vector3 from, Vector3 to) =>
        Physics.Raycast(from, Vector3.Normalize(to - from), Vector3.Distance(from, to), Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);

    [Fact]
    public void WithNothingInTheWayTheCloseUpStaysWhereTheScenePutIt()
    {
        Post(new Vector3(3f, 0f, 1f));
        Frames(1);
        _level.Trigger.TriggerDialogue();
        Assert.Equal(Placed, _level.Focus.Transform.Position);
    }

    // Feet of a post: between the lens and the speaker's face, between it and the player's
    // face, and right at the lens.
    [Theory]
    [InlineData(0.2f, 0f, 1f)]
    [InlineData(0.3f, 0f, -0.6f)]
    [InlineData(0.5f, 0f, -1.2f)]
    public void APostInTheShotMovesTheCloseUpToAClearSpot(float x, float y, float z)
    {
        Post(new Vector3(x, y, z));
        Frames(1);
        Assert.True(LineHits(Placed, SpeakerFace) || LineHits(Placed, PlayerFace) || Physics.CheckSphere(Placed, CloseUpFraming.MinClearance));

        _level.Trigger.TriggerDialogue();

        var eye = _level.Focus.Transform.Position;
        Assert.NotEqual(Placed, eye);
        Assert.False(LineHits(eye, SpeakerFace));
        Assert.False(LineHits(eye, PlayerFace));
        Assert.False(Physics.CheckSphere(eye, CloseUpFraming.MinClearance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));

        // Swung round the aim, not pushed away or into it.
        Assert.InRange(Vector3.Distance(eye, SpeakerFace), Vector3.Distance(Placed, SpeakerFace) - 0.05f, Vector3.Distance(Placed, SpeakerFace) + 1.5f);
    }

    // Nine metres behind the speaker, a little off the line of sight: a post seems to grow out
    // of her head and the shot moves; a house front there is only the backdrop and it stays.
    [Theory]
    [InlineData(0.3f, 0.4f, true)]
    [InlineData(8f, 0.5f, false)]
    public void WhatStandsBehindTheSpeakerMovesTheShotOnlyWhenItIsAPost(float width, float depth, bool moves)
    {
        var behind = new SceneObject("Behind");
        behind.Transform.Position = new Vector3(-0.75f, 0f, 12f);
        var box = behind.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 4f, depth);
        box.Center = new Vector3(0f, 2f, 0f);
        Frames(1);

        _level.Trigger.TriggerDialogue();

        Assert.Equal(moves, _level.Focus.Transform.Position != Placed);
        if (moves)
        {
            var eye = _level.Focus.Transform.Position;
            var ahead = Vector3.Normalize(SpeakerFace - eye);
            Assert.False(Physics.Raycast(SpeakerFace, ahead, CloseUpFraming.BackdropDepth, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        }
    }

    [Fact]
    public void TheSpeakersOwnBodiesDoNotCountAsObstacles()
    {
        var body = _level.Speaker.Object.AddComponent<CapsuleCollider>();
        body.Radius = 0.3f;
        body.Height = 1.7f;
        body.Center = new Vector3(0f, 0.85f, 0f);
        var player = _level.Manager.Player!.Object.AddComponent<CapsuleCollider>();
        player.Radius = 0.3f;
        player.Height = 1.7f;
        player.Center = new Vector3(0f, 0.85f, 0f);
        Frames(1);

        Assert.True(CloseUpFraming.IsClear(Placed, CloseUpFraming.MinClearance, SpeakerFace, _level.Speaker.Transform, PlayerFace, _level.Manager.Player.Transform));
        Assert.False(CloseUpFraming.IsClear(Placed, CloseUpFraming.MinClearance, SpeakerFace, null, PlayerFace, null));
    }

    [Fact]
    public void TheNextConversationStartsAgainFromTheScenesOwnSpot()
    {
        Post(new Vector3(0.2f, 0f, 1f));
        Frames(1);
        _level.Trigger.TriggerDialogue();
        Assert.NotEqual(Placed, _level.Focus.Transform.Position);
        _level.Box.DisplayNextSentence();
        Assert.False(_level.Box.isDialoging);

        Objects.Destroy(Objects.FindByName("Lamp post"));
        Frames(1);
        _level.Trigger.TriggerDialogue();
        Assert.Equal(Placed, _level.Focus.Transform.Position);
    }
}
