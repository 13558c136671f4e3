using Tarn;

/// <summary>Shows the chosen playable character and hides the others, before anything in the scene starts.</summary>
public sealed class CharacterPrefCheck : Component
{
    public SceneObject[] Characters = [];

    protected override void OnCreated() => Apply();

    /// <summary>Shows the stored character again (after a choice, or once the characters were given).</summary>
    public void Apply()
    {
        if (Characters.Length == 0)
        {
            // Nothing given yet: whoever builds the characters hands them over and applies again.
            return;
        }

        int chosen = Prefs.GetInt(PrefKeys.Character);
        for (int i = 0; i < Characters.Length; i++)
        {
            Characters[i]?.SetActive(false);
        }

        if (chosen < 0 || chosen >= Characters.Length || Characters[chosen] is null)
        {
            // A stored index from another build must not leave the screen without a character.
            Log.Warning("character " + chosen + " is not one of the " + Characters.Length + " characters; showing character 0");
            chosen = 0;
            if (Characters[0] is null)
            {
                return;
            }
        }

        var pick = Characters[chosen];
        pick.Transform.SetSiblingIndex(0);
        pick.SetActive(true);
    }
}
