using Gravemarch.Engine;
using Gravemarch.Engine.Audio;

namespace Gravemarch.Services;

/// <summary>Put in a world's levels (its backdrop): when the level starts, the game's music turns to this world's loop.</summary>
public sealed class WorldMusic : Component
{
    public AudioClip? clip;

    protected override void Start()
    {
        if (clip is null)
        {
            Log.Warning($"WorldMusic on '{SceneObject.Name}' has no clip; the music plays on as it was");
            return;
        }
        AudioController.instance?.PlayWorldMusic(clip);
    }
}
