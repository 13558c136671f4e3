using Tarn;

/// <summary>
/// A townsperson who asks one of the panel's riddles and answers the heroine's guess with a
/// conversation of their own: glad for a right answer, sorry for a wrong one.
/// </summary>
public sealed class TeamMate : Component
{
    public DialogueTrigger? OnCorrectAnswer;

    public DialogueTrigger? OnWrongAnswer;

    public RIddleManager? RiddleManager;

    private bool _warnedJudge;

    /// <summary>Plays the conversation that matches the panel's last judgement.</summary>
    public void TriggerDialogue()
    {
        if (!RiddleManager.IsAlive())
        {
            if (!_warnedJudge)
            {
                _warnedJudge = true;
                Log.Warning("'" + Object.Path + "': TeamMate has no RiddleManager, so no answer of theirs is ever judged");
            }

            return;
        }

        var reply = RiddleManager.IsRight ? OnCorrectAnswer : OnWrongAnswer;
        if (!reply.IsAlive())
        {
            // Reported once at the start; the scene goes on without the reply.
            return;
        }

        reply.TriggerDialogue();
    }

    // The scene's outcome (a recruit, a lost try) is counted from these conversations' ends, so a
    // missing one would leave the level waiting for ever: the designer hears of it at once.
    protected override void OnStart()
    {
        if (!OnCorrectAnswer.IsAlive())
        {
            Log.Warning("'" + Object.Path + "': TeamMate has no OnCorrectAnswer dialogue, so a right answer gets no reply");
        }

        if (!OnWrongAnswer.IsAlive())
        {
            Log.Warning("'" + Object.Path + "': TeamMate has no OnWrongAnswer dialogue, so a wrong answer gets no reply");
        }
    }
}
