using CartonCafe.Engine;

namespace Main.Scripts.Entity;

/// <summary>An effect that removes its own object 5 seconds of game time after it appears.</summary>
public class SelfDestructiveEntity : Component
{
    public const float LIFETIME = 5f;

    public float counter = LIFETIME;

    protected override void Update()
    {
        counter -= Time.DeltaTime;
        if (counter > 0f) return;
        counter = LIFETIME;
        Destroy(GameObject);
    }
}
