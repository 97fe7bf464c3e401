using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Rendering;

namespace Gravemarch.Front;

/// <summary>
/// A short shake of the main camera for the hits a player should feel: a crusher landing on a zombie, an
/// explosion, a boss taking a hit. The player can switch it off; a run without a window never shakes (the
/// camera is what the level checker and the replays measure through).
/// </summary>
public sealed class ScreenShake : Component, ILateUpdatable
{
    public const string SETTING = "ScreenShake";

    [NonSerialized] private float strength;
    [NonSerialized] private float duration;
    [NonSerialized] private float left;
    [NonSerialized] private Vector2 applied;
    [NonSerialized] private Vector2 rest;
    [NonSerialized] private Vector2 shown;
    [NonSerialized] private readonly Random noise = new(7);

    public static bool IsOn
    {
        get => SettingsStore.GetInt(SETTING, 1) != 0;
        set
        {
            SettingsStore.SetInt(SETTING, value ? 1 : 0);
            SettingsStore.Save();
        }
    }

    /// <summary>Whether this run draws to a window (headless runs draw to nothing).</summary>
    public static bool HasWindow => Runtime.Current.GetSystem<RenderSystem>().Backend is not NullRenderBackend;

    /// <summary>Shakes the main camera by up to <paramref name="amount"/> world units, fading out over <paramref name="seconds"/>.</summary>
    public static void Shake(float amount, float seconds)
    {
        if (!HasWindow || !IsOn || Level.LevelRewind.IsReplaying || !(amount > 0f) || !(seconds > 0f)) return;
        var camera = Camera.main;
        if (camera is null) return;
        var shaker = camera.GetComponent<ScreenShake>() ?? camera.SceneObject.AddComponent<ScreenShake>();
        // A stronger hit takes over; a weaker one during a shake does not cut it short.
        if (shaker.left > 0f && shaker.strength * (shaker.left / shaker.duration) > amount) return;
        shaker.strength = amount;
        shaker.duration = seconds;
        shaker.left = seconds;
    }

    public static void CrusherHit() => Shake(0.25f, 0.25f);

    public static void Explosion() => Shake(0.4f, 0.35f);

    public static void BossHit() => Shake(0.3f, 0.3f);

    public void LateUpdate()
    {
        // Undo last frame's offset first, so the camera never drifts from where the level put it.
        Undo();
        if (left <= 0f) return;
        left -= Time.deltaTime;
        if (left <= 0f) return;
        var fade = left / duration;
        var a = strength * fade * fade;
        applied = new Vector2((float)(noise.NextDouble() * 2 - 1) * a, (float)(noise.NextDouble() * 2 - 1) * a);
        rest = Transform.Position;
        shown = rest + applied;
        Transform.Position = shown;
    }

    protected override void OnDisable()
    {
        Undo();
        left = 0f;
    }

    // Back to the exact resting place, unless something else moved the camera meanwhile.
    private void Undo()
    {
        if (applied == Vector2.Zero) return;
        Transform.Position = Transform.Position == shown ? rest : Transform.Position - applied;
        applied = Vector2.Zero;
    }
}
