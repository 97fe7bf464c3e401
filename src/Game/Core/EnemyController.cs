using Gravemarch.Engine;
using Gravemarch.Zombies;

namespace Gravemarch.Core;

/// <summary>Base of the characters that are not zombies (bosses among them).</summary>
public class EnemyController : Component
{
    protected NPCEntity? entity;

    public NPCEntity? Entity => entity;

    protected override void Awake() => entity = GetComponent<NPCEntity>();

    /// <summary>Announces the death while the object still exists, then removes the whole object.</summary>
    public virtual void KillEnemy()
    {
        GameplayActions.OnEnemyDied?.Invoke(this);
        Destroy(SceneObject);
    }
}
