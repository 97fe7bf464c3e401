using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Physics;
using Gravemarch.UI;

namespace Gravemarch.Hazards;

/// <summary>
/// A heavy ball launched once in a fixed direction that then bounces about, spinning as it rolls and raising
/// dust where it hits. Its trigger (layer "Obstacle", tag "BouncyBall") kills zombies by their own contact rules.
/// With <see cref="LoopAppearance"/> a ball leaving the view comes back at its start and is launched again.
/// </summary>
public sealed class BouncyBallBehaviour : Component, ICollisionHandler2D
{
    [NonSerialized]
    public Rigidbody2D? BallRigidbody;

    [NonSerialized]
    public Vector2 DirectionVector;

    [NonSerialized]
    public float ActualVelocity;

    public bool TriggerOnStart = true;

    /// <summary>Degrees, counter-clockwise from +x.</summary>
    public float DirectionAngle;

    public float LaunchPower = 1f;

    public bool LoopAppearance;

    [NonSerialized]
    public Vector2 OriginPosition;

    public SceneObject? dustParticles;

    protected override void Awake() => SetBallProperties();

    private void SetBallProperties()
    {
        var radians = DirectionAngle * (MathF.PI / 180f);
        DirectionVector = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        BallRigidbody = GetComponent<Rigidbody2D>();
        if (BallRigidbody is null) Log.Error($"{SceneObject.Path}: the bouncy ball has no body; it cannot fly.");
        ActualVelocity = LaunchPower * 100f;
        if (BallRigidbody is not null) BallRigidbody.GravityScale = TriggerOnStart ? 1f : 0f;
        if (!LoopAppearance) return;
        OriginPosition = Transform.Position;
        var watcher = GetComponent<CameraDependant>() ?? SceneObject.AddComponent<CameraDependant>();
        watcher.EnterCameraAction = new CallbackList();
        watcher.EnterCameraAction.Add(this, nameof(OnBallEnterCamera));
        watcher.LeaveCameraAction = new CallbackList();
        watcher.LeaveCameraAction.Add(this, nameof(OnBallExitCamera));
    }

    protected override void Start()
    {
        if (!TriggerOnStart) return;
        LaunchBall();
    }

    /// <summary>Pushes the ball once along its direction; a waiting ball gets its gravity too.</summary>
    public void LaunchBall()
    {
        if (BallRigidbody is null) return;
        BallRigidbody.GravityScale = 1f;
        BallRigidbody.AddForce(DirectionVector * ActualVelocity);
    }

    public void OnBallEnterCamera()
    {
    }

    public void OnBallExitCamera()
    {
        if (BallRigidbody is null) return;
        BallRigidbody.Velocity = Vector2.Zero;
        BallRigidbody.Position = OriginPosition;
        LaunchBall();
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (BallRigidbody is not null) BallRigidbody.AngularVelocity = SpinFor(BallRigidbody.Velocity);
        if (dustParticles != null && collision.ContactCount > 0)
        {
            TemplatePool.For(dustParticles!).Take(collision.GetContact(0).Point, 0f);
        }
    }

    /// <summary>Degrees per second: clockwise moving right, counter-clockwise moving left, 90 to 180 either way.</summary>
    public static float SpinFor(Vector2 velocity)
    {
        var length = velocity.Length();
        var toUp = length > 0f ? MathF.Acos(Math.Clamp(velocity.Y / length, -1f, 1f)) * (180f / MathF.PI) : 0f;
        var a = toUp % 90f;
        var sign = velocity.X < 0f ? -1f : 1f;
        return -(180f - (90f - a)) * sign;
    }
}
