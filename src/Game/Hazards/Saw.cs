using System.Collections;
using Gravemarch.Engine;
using Gravemarch.Engine.Audio;
using Gravemarch.Engine.Physics;

namespace Gravemarch.Hazards;

/// <summary>
/// A spinning blade. It kills through the zombies' own contact rules (its blade sits on "Obstacle"); this
/// only spins it and grinds while bodies keep touching it, stopping a quarter second after the last contact.
/// </summary>
public sealed class Saw : Component, IUpdatable, ICollisionHandler2D
{
    private const float GrindHold = 0.25f;

    /// <summary>The blade that spins.</summary>
    public SceneObject? rotationTransform;

    /// <summary>Degrees per second; the sign gives the direction.</summary>
    public float rotationSpeed = -360f;

    public AudioSource? grinderSound;

    [NonSerialized]
    private float grinderSoundTimer;

    [NonSerialized]
    private Routine? soundCoroutine;

    public bool IsGrinding => soundCoroutine is not null;

    public void Update()
    {
        if (rotationTransform is not null) rotationTransform.Transform.LocalRotation += rotationSpeed * Time.deltaTime;
    }

    public void OnCollisionEnter2D(Collision2D collision) => OnContact();

    // One iterator for every burst of grinding (a contact starts one whenever none is under way).
    [NonSerialized]
    private KeptRoutine? grinds;

    private void OnContact()
    {
        grinderSoundTimer = GrindHold;
        soundCoroutine ??= (grinds ??= new KeptRoutine(this, Grinds)).Start();
    }

    private IEnumerator Grinds()
    {
        while (true)
        {
            if (grinderSound is not null && !grinderSound.isPlaying)
            {
                // Each burst starts somewhere else in the clip, so repeated grinding does not sound looped.
                grinderSound.Play();
                if (grinderSound.clip is not null) grinderSound.time = Rng.Range(0f, grinderSound.clip.length);
            }
            while (grinderSoundTimer > 0f)
            {
                grinderSoundTimer -= Time.deltaTime;
                yield return null;
            }
            grinderSound?.Stop();
            soundCoroutine = null;
            yield return Wait.Rest;
        }
    }
}
