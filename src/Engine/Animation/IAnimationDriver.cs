namespace Gravemarch.Engine.Animation;

/// <summary>A component the animation pass advances once a frame.</summary>
internal interface IAnimationDriver
{
    void Advance(float deltaTime, float unscaledDeltaTime);
}
