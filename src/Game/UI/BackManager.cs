using Gravemarch.Engine;
using Gravemarch.Services;

namespace Gravemarch.UI;

/// <summary>Turns the back button into closing the most recently opened panel that still exists.</summary>
public sealed class BackManager : Singleton<BackManager>, IUpdatable
{
    [NonSerialized] private readonly List<IBackAction> backObjects = new();

    public IReadOnlyList<IBackAction> BackObjects => backObjects;

    public bool RegisterObject(IBackAction backAction)
    {
        if (backObjects.Contains(backAction)) return false;
        backObjects.Add(backAction);
        return true;
    }

    public bool UnregisterObject(IBackAction backAction) => backObjects.Remove(backAction);

    public void Update()
    {
        // Phones without a back button ignore it; on the desktop Escape plays the back button.
        if (Globals.RunningPlatform != GamePlatform.IOS && Input.GetKeyDown(Key.Escape)) InvokeBackAction();
    }

    public void InvokeBackAction()
    {
        for (var i = backObjects.Count - 1; i >= 0; i--)
        {
            var entry = backObjects[i];
            if (entry is EngineObject o && !o)
            {
                backObjects.RemoveAt(i);
                continue;
            }
            entry.OnBackAction();
            return;
        }
    }
}
