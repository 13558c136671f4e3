namespace Tarn;

/// <summary>Holds one conversation in the scene and starts it when a scene event asks.</summary>
public sealed class DialogueTrigger : Component
{
    public bool isPlayer;

    public Dialogues dialogues = new();

    public void TriggerDialogue()
    {
        var manager = DialogueManager.Instance;
        if (manager is null)
        {
            Log.Error("DialogueTrigger on " + Object.Name + ": the scene has no dialogue manager");
            return;
        }

        manager.StartDialogue(dialogues);
    }

    protected override void OnStart()
    {
        dialogues ??= new Dialogues();
        if (isPlayer && !dialogues.Human.IsAlive())
        {
            var player = GameManager.Instance?.Player;
            dialogues.Human = player.IsAlive() ? player.Object.GetComponent<HumanoidBehavior>() : null;
        }

        // Close-ups stay off until their conversation opens.
        if (dialogues.Focus.IsAlive())
        {
            dialogues.Focus.Object.SetActive(false);
        }
    }
}
