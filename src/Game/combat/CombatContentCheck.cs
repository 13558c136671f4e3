using Brackwater.Engine.Animation;

/// <summary>
/// Finds attack states whose combo or hurt names lead nowhere in the fighter's own state
/// machine, and says so once, naming the fighter, when the fighter starts: such a fight still
/// runs (the missing blend is skipped), so the designer learns of it from the log.
/// </summary>
public static class CombatContentCheck
{
    /// <summary>One line per attack state naming a <c>NextAttack</c> or <c>DamageAnimation</c> the controller lacks.</summary>
    public static List<string> Problems(AnimatorController controller)
    {
        var problems = new List<string>();
        foreach (var layer in controller.Layers)
        {
            foreach (var state in layer.States)
            {
                foreach (var behaviour in state.Behaviours)
                {
                    if (behaviour is not Attack attack)
                    {
                        continue;
                    }

                    if (attack.NextAttack.Length > 0 && controller.FindState(attack.NextAttack) is null)
                    {
                        problems.Add("attack state '" + state.Name + "' chains to '" + attack.NextAttack + "', which controller '" + controller.Name + "' does not have");
                    }

                    string hurt = attack.hitData.DamageAnimation;
                    if (hurt.Length > 0 && controller.FindState(hurt) is null)
                    {
                        problems.Add("attack state '" + state.Name + "' hurts its victim with '" + hurt + "', which controller '" + controller.Name + "' does not have");
                    }
                }
            }
        }

        return problems;
    }

    /// <summary>Logs the problems of a fighter's state machine as warnings that name the fighter's path.</summary>
    public static void Report(Component fighter, Animator? animator)
    {
        var controller = animator?.controller;
        if (controller is null)
        {
            return;
        }

        foreach (var problem in Problems(controller))
        {
            Log.Warning("'" + fighter.Object.Path + "': " + problem);
        }
    }
}
