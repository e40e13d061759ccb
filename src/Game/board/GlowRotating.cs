using CartonCafe.Engine;

namespace Main.Scripts.UIScript;

/// <summary>Turns a glow slowly about its centre: <see cref="speed"/> degrees a second of game time.</summary>
public class GlowRotating : Component
{
    public Transform? target;
    public float speed = 1f;

    /// <summary>The angle reached, in degrees.</summary>
    public float counter;

    protected override void Update()
    {
        counter += speed * Time.DeltaTime;
        if (target is not null) target.LocalRotation = MathX.Euler(0f, 0f, counter);
    }
}
