/// <summary>
/// A run of quick successes: each step restarts a cooldown of <see cref="GameConstant.STREAK_COOLDOWN"/>
/// seconds, and the run ends when a cooldown runs out.
/// </summary>
public class StreakHandler
{
    public Observer<int> counter = new(0);
    public Observer<float> cooldownCounter = new(0f);

    public void AddStreak()
    {
        cooldownCounter.Value = GameConstant.STREAK_COOLDOWN;
        counter.Value = counter.Value + 1;
    }

    /// <summary>Ages a running streak by one frame.</summary>
    public void UpdateStreak(float deltaTime)
    {
        if (counter.Value <= 0 || cooldownCounter.Value <= 0f) return;
        cooldownCounter.Value = cooldownCounter.Value - deltaTime;
        if (cooldownCounter.Value <= 0f) counter.Value = 0;
    }
}
