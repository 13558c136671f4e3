namespace Tarn;

/// <summary>One entry of an activity manager's list: the level number and the activity that runs for it.</summary>
public sealed class ActivityData
{
    public int LevelIndex;

    public Activity? m_Activity;
}
