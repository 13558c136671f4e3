using Brackwater.Engine.Animation;

namespace Brackwater.Game.Cast;

/// <summary>
/// The faces in one conversation: the speaker looks into the close-up and moves the mouth while
/// a sentence types; the player looks at the speaker. Either may lack a face, and then is left be.
/// </summary>
public sealed class ConversationFaces
{
    private CharacterFace? _speaker;
    private CharacterFace? _listener;

    public CharacterFace? Speaker => _speaker;

    public CharacterFace? Listener => _listener;

    /// <summary>Starts a conversation between a speaking character and a listening one, filmed by <paramref name="closeUp"/>.</summary>
    public void Begin(Component? speaker, Component? listener, Transform? closeUp)
    {
        End();
        _speaker = FaceOf(speaker);
        _listener = FaceOf(listener);
        if (ReferenceEquals(_listener, _speaker))
        {
            _listener = null;
        }

        _speaker?.Attend(closeUp);
        if (_listener is not null)
        {
            _listener.Attend(_speaker?.LookPoint ?? (speaker.IsAlive() ? speaker!.Transform : null));
        }
    }

    /// <summary>The speaker's mouth moves from <c>true</c> until <c>false</c> (the sentence is out, skipped or the talk ended).</summary>
    public void Typing(bool typing)
    {
        if (!_speaker.IsAlive())
        {
            return;
        }

        if (typing)
        {
            _speaker!.StartTalking();
        }
        else
        {
            _speaker!.StopTalking();
        }
    }

    public void End()
    {
        if (_speaker.IsAlive())
        {
            _speaker!.StopTalking();
            _speaker.Attend(null);
        }

        if (_listener.IsAlive())
        {
            _listener!.Attend(null);
        }

        _speaker = null;
        _listener = null;
    }

    private static CharacterFace? FaceOf(Component? who)
    {
        if (!who.IsAlive())
        {
            return null;
        }

        return who!.GetComponent<CharacterFace>() ?? who.GetComponentInParent<CharacterFace>() ?? who.GetComponentInChildren<CharacterFace>();
    }
}
