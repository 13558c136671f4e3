/// <summary>Where a riddle panel's cycle stands.</summary>
public enum RiddlePhase
{
    /// <summary>No riddle on screen, or the asker is replying.</summary>
    Idle,

    /// <summary>A riddle and its two answers are shown; the first tap is judged.</summary>
    Open,

    /// <summary>The answer is judged and the heroine reacts; the asker replies shortly.</summary>
    Answered,
}
