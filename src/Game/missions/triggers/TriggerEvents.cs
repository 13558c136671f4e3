using Brackwater.Engine.Events;
using Brackwater.Engine.Physics;

namespace Tarn;

/// <summary>
/// A trigger volume that fires scene events when a collider with one of its tags enters or leaves.
/// A tag listed twice fires twice: designers use that to double an event without a second list.
/// </summary>
public sealed class TriggerEvents : Component
{
    public string[] TriggerTags = ["Player"];

    public SceneEvent? OnTriggerEnterEvent;

    public SceneEvent? OnTriggerExitEvent;

    public ConditionalTriggerEvents? OnEnterConditionalEvents;

    public ConditionalTriggerEvents? OnExitConditionalEvents;

    public void AddOnEnterConditionalEvent(ConditionalTriggerEvents events) => OnEnterConditionalEvents = events;

    public void AddOnExitConditionalEvent(ConditionalTriggerEvents events) => OnExitConditionalEvents = events;

    public void RemoveOnEnterConditionalEvent() => OnEnterConditionalEvents = null;

    public void RemoveOnExitConditionalEvent() => OnExitConditionalEvents = null;

    public bool CheckTags(Collider other, string tag) => other is not null && TagMatch.Carries(other, tag);

    protected override void OnTriggerEntered(Collider other) => Fire(other, entering: true);

    protected override void OnTriggerExited(Collider other) => Fire(other, entering: false);

    /// <summary>Once per listed tag the collider carries: the plain list, then the conditional one (read afresh each time, an event may swap it).</summary>
    private void Fire(Collider other, bool entering)
    {
        var tags = TriggerTags;
        if (tags is null)
        {
            return;
        }

        for (int i = 0; i < tags.Length; i++)
        {
            if (!CheckTags(other, tags[i]))
            {
                continue;
            }

            (entering ? OnTriggerEnterEvent : OnTriggerExitEvent)?.Invoke();
            var conditional = entering ? OnEnterConditionalEvents : OnExitConditionalEvents;
            if (conditional.IsAlive())
            {
                conditional.OnEvent();
            }

            if (!entering)
            {
                // Leaving the zone withdraws the action button it offered.
                var assign = GetComponent<ButtonEventsAssign>();
                if (assign is not null && assign.Button.IsAlive())
                {
                    assign.Button.Object.SetActive(false);
                }
            }
        }
    }
}
