/*
 * Checks the faces of two dressed characters while the dialogue box runs a conversation. The
 * constructor puts real models and faces on the fixture's speaker and player; the tests then start
 * a talk through the trigger and step frames. WhileTyping samples both mouths on each frame,
 * because the movement has to be seen as it happens and cannot be read from the end state.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Characters;
using Brackwater.Game.Cast;

namespace Brackwater.Game.Tests.Dialogue;

/// <summary>Faces in a conversation: the speaker's mouth moves while its sentence types, the player looks at the speaker.</summary>
public class ConversationFaceTests : GameTest
{
    private readonly DialogueFixture _level;
    private readonly CharacterFace _speaker;
    private readonly CharacterFace _player;

    public ConversationFaceTests()
    {
        // The fixture comes first, since it makes the objects that Dress puts a model and a face
        // on.
        _level = new DialogueFixture();
        _speaker = Dress(_level.Speaker.Object, CharacterLooks.Friend());
        _player = Dress(_level.PlayerHumanoid.Object, CharacterLooks.Heroine());
        _level.Speaker.Transform.Position = new Vector3(0f, 0f, 1.2f);
        // The player stays at the origin and the speaker stands 1.2 north of it, so a half turn
        // makes the speaker face the player.
        _level.Speaker.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
        _level.Focus.Transform.Position = new Vector3(0.3f, 1.3f, -0.5f);
        Frames(2);
    }

    /// <summary>
    /// The model is built before the face is added, so the face finds the bones already under its
    /// object.
    /// </summary>
    private static CharacterFace Dress(SceneObject who, CharacterLook look)
    {
        HumanoidRig.BuildModel(look, who);
        return who.AddComponent<CharacterFace>();
    }

    private static float Jaw(CharacterFace face)
    {
        var jaw = face.Transform.FindDeep(HumanBones.NameOf(HumanBodyBones.Jaw))!;
        // For a turn about X alone, the quaternion holds sin and cos of half the angle in X and W.
        // An opening of 10 degrees gives X = 0.087 and W = 0.996, and twice the arctangent is 10
        // again.
        return 2f * MathF.Atan2(jaw.LocalRotation.X, jaw.LocalRotation.W) * 180f / MathF.PI;
    }

    /// <summary>Runs frames while the box types, noting the widest opening of each mouth and how often the speaker's moved.</summary>
    private (float Speaker, float Player, int Changes) WhileTyping(string sentence)
    {
        float speaker = 0f;
        float player = 0f;
        int changes = 0;
        float last = Jaw(_speaker);
        // The sentence passed in must be the one now being typed, as the loop ends once that many
        // characters are shown.
        while (_level.Shown.Length < sentence.Length)
        {
            Frames(1);
            speaker = MathF.Max(speaker, _speaker.MouthOpen);
            player = MathF.Max(player, _player.MouthOpen);
            float jaw = Jaw(_speaker);
            // A change of 0.2 degrees or less between two frames is not counted, so tiny drift
            // does not pass for talking.
            changes += MathF.Abs(jaw - last) > 0.2f ? 1 : 0;
            last = jaw;
        }

        return (speaker, player, changes);
    }

    [Fact]
    public void OnlyTheSpeakersMouthMovesAndOnlyWhileItsSentenceTypes()
    {
        const string Sentence = "The baker gave me the first loaf of the morning, still warm.";
        _level.Say(Sentence, "Come on.");
        Frames(30);
        Assert.Equal(0f, _speaker.MouthOpen);

        _level.Trigger.TriggerDialogue();
        // The sentence has 60 characters and one appears per frame, which leaves room for well
        // over ten jaw movements.
        var (speaker, player, changes) = WhileTyping(Sentence);
        Assert.True(speaker > 0.5f, $"the speaker's mouth opened only {speaker}");
        Assert.True(changes > 10, $"the jaw moved only {changes} times");
        Assert.Equal(0f, player);

        // The sentence is out; the box waits for the next press with the mouth shut.
        Frames(20);
        Assert.False(_speaker.IsTalking);
        Assert.InRange(_speaker.MouthOpen, 0f, 0.02f);
        Assert.InRange(Jaw(_speaker), -0.5f, 0.5f);
        Frames(60);
        Assert.Equal(0f, _speaker.MouthOpen);

        _level.Box.DisplayNextSentence();
        Frames(2);
        // Two frames into "Come on." the text is still typing, so the next press ends the talk in
        // mid-sentence and talking must stop at once.
        Assert.True(_speaker.IsTalking);
        _level.Box.DisplayNextSentence();
        Assert.False(_level.Box.isDialoging);
        Assert.False(_speaker.IsTalking);
    }

    [Fact]
    public void SkippingToTheNextSentenceKeepsTalkingAndEndingStopsMidSentence()
    {
        _level.Say("A long sentence that is skipped before it is out.", "Another long one, cut short by the end.");
        _level.Trigger.TriggerDialogue();
        Frames(10);
        Assert.True(_speaker.IsTalking);
        _level.Box.DisplayNextSentence();
        Frames(10);
        Assert.True(_speaker.IsTalking);
        // Ends the talk directly while the second sentence is still typing, without a press of
        // Next.
        _level.Box.EndDialogue();
        Frames(20);
        Assert.False(_speaker.IsTalking);
        Assert.InRange(_speaker.MouthOpen, 0f, 0.02f);
    }

    [Fact]
    public void ThePlayerLooksAtTheSpeakerAndTheSpeakerIntoTheCloseUpUntilTheTalkEnds()
    {
        _level.Say("Hello there.");
        _level.Trigger.TriggerDialogue();
        Frames(5);
        Assert.Same(_speaker.LookPoint, _player.Looking);
        Assert.Same(_level.Focus.Transform, _speaker.Looking);

        _level.Box.DisplayNextSentence();
        Assert.False(_level.Box.isDialoging);
        Frames(2);
        Assert.Null(_player.Looking);
        Assert.Null(_speaker.Looking);
    }
}
