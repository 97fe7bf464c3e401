using Gravemarch.Core;
using Gravemarch.Engine;

namespace Gravemarch.Zombies;

/// <summary>
/// Developer controls of the sandbox: arrow keys and space kill the crowd's leader by the deaths that no
/// sandbox obstacle deals, and an optional script presses, releases and kills at set times (for screenshots).
/// </summary>
public sealed class SandboxControls : Component, IUpdatable
{
    /// <summary>Entries "seconds:action", the actions being press, release or a death name (Toxic, Electric, Plant, Rocket, Laser, Flames, Freezer).</summary>
    public List<string> script = new();

    [NonSerialized] private int next;

    public void Update()
    {
        if (Input.GetKeyDown(Key.Up)) Kill("Toxic");
        if (Input.GetKeyDown(Key.Down)) Kill("Electric");
        if (Input.GetKeyDown(Key.Left)) Kill("Plant");
        if (Input.GetKeyDown(Key.Right)) Kill("Rocket");
        if (Input.GetKeyDown(Key.Space)) Kill("Laser");
        while (next < script.Count && TryParse(script[next], out var at, out var action) && Time.time >= at)
        {
            next++;
            Run(action);
        }
    }

    private static bool TryParse(string entry, out float at, out string action)
    {
        var i = entry.IndexOf(':');
        action = i < 0 ? "" : entry[(i + 1)..].Trim();
        at = 0f;
        if (i >= 0 && float.TryParse(entry[..i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out at)) return true;
        Log.Error($"sandbox script entry '{entry}' is not \"seconds:action\"; the script stops here.");
        return false;
    }

    private static void Run(string action)
    {
        switch (action)
        {
            case "press":
                GameplayActions.OnLaunchZombies?.Invoke();
                break;
            case "release":
                GameplayActions.OnStopZombies?.Invoke();
                break;
            default:
                Kill(action);
                break;
        }
    }

    private static void Kill(string death)
    {
        var leader = SceneObject.FindObjectOfType<ZombieCrowd>()?.Leader?.ZombieCharacter;
        if (leader is null) return;
        switch (death)
        {
            case "Toxic": leader.OnZombieKilledByToxicWaste(); break;
            case "Electric": leader.OnZombieKilledByElectricWall(); break;
            case "Plant": leader.OnZombieKilledByPlant(); break;
            case "Rocket": leader.OnZombieKilledByRocket(); break;
            case "Laser": leader.OnZombieKilledByLaser(); break;
            case "Flames": leader.OnZombieKilledByFlames(); break;
            case "Freezer": leader.OnZombieKilledByFreezer(); break;
            case "Crusher": leader.OnZombieKilledByCrusher(); break;
            case "Default": leader.OnZombieKilledByDefault(); break;
            default: Log.Error($"sandbox: unknown death '{death}'."); break;
        }
    }
}
