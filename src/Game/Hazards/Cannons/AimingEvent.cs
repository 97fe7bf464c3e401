using System.Numerics;
using Gravemarch.Engine;

namespace Gravemarch.Hazards;

/// <summary>
/// A data-bound list of calls that receive the point the reticle reached. Entries are
/// { "target": object path, "call": operation taking a 3D vector }; listeners added in code run after them.
/// </summary>
[Serializable]
public sealed class AimingEvent
{
    public List<AimingEventEntry> entries = new();

    [NonSerialized] private List<Action<Vector3>>? listeners;

    public void AddListener(Action<Vector3> listener) => (listeners ??= new()).Add(listener);

    public void RemoveListener(Action<Vector3> listener) => listeners?.Remove(listener);

    public void Invoke(Vector3 position)
    {
        foreach (var e in entries)
        {
            try
            {
                e.Invoke(position);
            }
            catch (Exception ex)
            {
                Log.Error($"Callback '{e.call}' on {e.target} failed: {ex}");
            }
        }
        if (listeners is null) return;
        foreach (var l in listeners.ToArray())
        {
            try
            {
                l(position);
            }
            catch (Exception ex)
            {
                Log.Error($"An aiming listener failed: {ex}");
            }
        }
    }
}
