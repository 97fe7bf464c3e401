/*
 * Checks the zombie looks of the skin catalogue in four ways: they load with their figures, match
 * the default skin's build, work in a running level, and appear in the gallery scene. AllLooks
 * starts the game and flattens the catalogue, so it comes first in each test, and DefaultSkin
 * relies on it. Structure is compared by turning a template into text with Skeleton and comparing
 * the strings. The first three tests gather problems in a list and fail once at the end, so one
 * run names every look that is wrong.
 */
using System.Globalization;
using System.Text;
using Gravemarch.Engine;
using System.Reflection;
using Gravemarch.Engine.Animation;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Physics;
using Gravemarch.Engine.Rendering;
using Gravemarch.Game.Tests.Progress;
using Gravemarch.Game.Tests.Zombies;
using Gravemarch.Skins;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Skins;

/// <summary>
/// Every look of every shipped skin: it loads, names its death figures, and is the default skin's look of the same
/// number in other clothes (the same bones, joints and colliders), so it animates and comes apart the same way.
/// </summary>
public sealed class SkinLooksTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Index is the look's position within its own skin, which decides the default look it is
    /// compared with. Path is what Resources loads.
    /// </summary>
    private sealed record Look(SkinData Skin, int Index, string Path);

    private List<Look> AllLooks()
    {
        // SkinsManager.instance is available only once the game has started.
        game.StartUp();
        return SkinsManager.instance!.AllSkins
            .SelectMany(s => s.ZombieVisuals.Select((path, i) => new Look(s, i, path)))
            .ToList();
    }

    /// <summary>
    /// Single throws when no skin or more than one is marked as default.
    /// </summary>
    private static SkinData DefaultSkin() => SkinsManager.instance!.AllSkins.Single(s => s.isDefault);

    /// <summary>The look template with its four figures, and the ragdoll its frozen statue shatters into.</summary>
    private static (SceneObject look, SceneObject[] figures) Parts(SceneObject look)
    {
        // The look must carry a ZombieVisuals, so callers check that before they come here.
        var v = look.GetComponent<ZombieVisuals>()!;
        var shards = Shards(v.frozenRagdollPrefab);
        // The order is fixed because callers pair two looks by position. The "!" only quiets the
        // compiler: a figure that is not set stays in the array as null and keeps its place.
        return (look, new[] { v.ragdollPrefab, v.frozenRagdollPrefab, shards, v.toxicRagdollPrefab, v.electrocutedRagdollPrefab }
            .Select(o => o!).ToArray());
    }

    // The statue keeps the ragdoll it shatters into to itself; the content names it, so read what the content set.
    private static readonly FieldInfo ShardsField =
        typeof(FrozenZombie).GetField("ragdollPrefab", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Gives null when there is no statue, when it has no FrozenZombie, or when the field is not
    /// set.
    /// </summary>
    private static SceneObject? Shards(SceneObject? frozen)
        => frozen?.GetComponent<FrozenZombie>() is { } f ? (ShardsField.GetValue(f) as ZombieRagdoll)?.SceneObject : null;

    [Fact]
    public void Every_look_loads_cleanly_with_an_animator_and_four_working_death_figures()
    {
        var looks = AllLooks();
        // Each skin needs looks 0, 1 and 2. With 5 skins 15 are expected, and a skin with only two
        // looks leaves 14. Looks from index 3 on are allowed and not counted.
        Assert.Equal(SkinsManager.instance!.AllSkins.Count * 3, looks.Count(l => l.Index < 3));
        var problems = new List<string>();
        foreach (var look in looks)
        {
            // Captured anew for each look, so a warning during loading is reported under the look
            // that caused it.
            using var log = Log.Capture();
            var template = Resources.Load<SceneObject>(look.Path);
            var name = $"{look.Skin.SkinName} {look.Path}";
            foreach (var line in log.Lines.Where(l => l.Level >= LogLevel.Warning))
                problems.Add($"{name}: {line.Message}");
            if (template is null)
            {
                problems.Add($"{name}: does not load");
                continue;
            }
            if (template.GetComponent<Animator>()?.controller is null) problems.Add($"{name}: no animator with a state machine");
            var v = template.GetComponent<ZombieVisuals>();
            if (v is null)
            {
                problems.Add($"{name}: no ZombieVisuals");
                continue;
            }
            // Tells a figure that is not set from one that lacks its script, so the message names
            // what to repair in the content.
            void Need<T>(SceneObject? figure, string field) where T : class
            {
                if (figure is null) problems.Add($"{name}: {field} is missing");
                else if (figure.GetComponent<T>() is null) problems.Add($"{name}: {field} has no {typeof(T).Name}");
            }
            Need<ZombieRagdoll>(v.ragdollPrefab, nameof(v.ragdollPrefab));
            Need<FrozenZombie>(v.frozenRagdollPrefab, nameof(v.frozenRagdollPrefab));
            Need<ZombieRagdoll>(Shards(v.frozenRagdollPrefab), "frozen statue's ragdollPrefab");
            Need<ToxicZombie>(v.toxicRagdollPrefab, nameof(v.toxicRagdollPrefab));
            Need<ElectrocutedZombie>(v.electrocutedRagdollPrefab, nameof(v.electrocutedRagdollPrefab));
            // OfType drops figures that are null, which Need has already reported. The
            // electrocuted figure is left out because it gets its pictures only at run time.
            foreach (var part in new[] { template }.Concat(new[] { v.ragdollPrefab, v.frozenRagdollPrefab, v.toxicRagdollPrefab }.OfType<SceneObject>()))
            {
                foreach (var r in part.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Where(r => r.sprite is null))
                    problems.Add($"{name}: {r.SceneObject.Path} draws no picture");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_look_has_the_bones_joints_and_colliders_of_the_default_look_of_its_number_in_its_own_pictures()
    {
        var looks = AllLooks();
        var classic = DefaultSkin();
        // Pictures under /Shared/ may be worn by any skin, so they are taken out. What remains
        // belongs to the default skin alone and must not turn up in another.
        var classicArt = classic.ZombieVisuals
            .SelectMany(p => Pictures(Resources.Load<SceneObject>(p)!))
            .Where(p => !p.Contains("/Shared/", StringComparison.Ordinal))
            .ToHashSet();
        var problems = new List<string>();
        foreach (var look in looks.Where(l => l.Skin != classic))
        {
            var name = $"{look.Skin.SkinName} {look.Path}";
            var mine = Resources.Load<SceneObject>(look.Path);
            // A skin may have more looks than the default one. With three default looks, index 4
            // is compared with 4 % 3 = 1.
            var model = Resources.Load<SceneObject>(classic.ZombieVisuals[look.Index % classic.ZombieVisuals.Count])!;
            if (mine?.GetComponent<ZombieVisuals>() is null) continue; // reported by the loading test
            var (a, figuresA) = Parts(mine);
            var (b, figuresB) = Parts(model);
            // Pairs look with look and each figure with its counterpart by position, which works
            // because Parts keeps a fixed order and leaves gaps as null.
            foreach (var (x, y) in new[] { a }.Concat(figuresA).Zip(new[] { b }.Concat(figuresB)))
            {
                if (x is null || y is null) continue;
                var sx = Skeleton(x);
                var sy = Skeleton(y);
                // Pictures are compared only when the skeletons agree, since MisplacedPictures
                // pairs renderers by position and would match the wrong bones otherwise.
                if (sx != sy) problems.Add($"{name}: {x.Name} differs from {y.Name}:\n{FirstDifference(sx, sy)}");
                else problems.AddRange(MisplacedPictures(x, y).Select(p => $"{name}: {p}"));
            }
            var borrowed = Pictures(mine).Where(classicArt.Contains).ToList();
            if (borrowed.Count > 0) problems.Add($"{name}: still wears {classic.SkinName}'s {string.Join(", ", borrowed.Distinct())}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_zombie_in_every_look_walks_and_dies_into_figures_of_that_look()
    {
        var looks = AllLooks().Where(l => !l.Skin.isDefault).ToList();
        using var world = new ZombieWorld();
        world.Floor(-200, 200, 0);
        // Each look dies one way, picked by its number: look 4 takes 4 % 3 = 1, the freezer.
        // Electrocution is not in the rotation.
        var deaths = new Action<ZombieCharacter>[]
        {
            z => z.OnZombieKilledByDefault(),
            z => z.OnZombieKilledByFreezer(),
            z => z.OnZombieKilledByToxicWaste(),
        };
        var problems = new List<string>();
        for (var i = 0; i < looks.Count; i++)
        {
            var look = looks[i];
            // The closing slash keeps a skin from matching the folder of another whose name merely
            // begins the same way.
            var folder = $"Art/Zombies/{look.Skin.SkinName}/";
            // Zombies stand 4 units apart from x = -100: look 0 at -100, look 1 at -96, look 50 at
            // 100. The floor ends at 200, which look 75 would reach. Ids repeat after 20.
            var zombie = world.Spawn(i * 4f - 100f, 0, look: look.Path, id: i % 20);
            world.Steps(2);
            ZombieWorld.Launch();
            world.Steps(3);
            if (zombie.Animator is null) problems.Add($"{look.Path}: the zombie has no animator after set-up");
            // One picture from the skin's folder is enough, since a look may also wear shared
            // pictures.
            if (!zombie.SceneObject.GetComponentsInChildren<SpriteRenderer>().Any(r => r.sprite?.Path.StartsWith(folder, StringComparison.Ordinal) == true))
                problems.Add($"{look.Path}: the zombie wears none of {folder}");
            // Figures left by earlier rounds may still lie about, so only those that appear after
            // this death are examined.
            var before = Figures().ToHashSet();
            deaths[i % deaths.Length](zombie);
            world.Steps(2);
            var figure = Figures().Where(o => !before.Contains(o)).ToList();
            if (!figure.SelectMany(o => o.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                    .Any(r => r.sprite?.Path.StartsWith(folder, StringComparison.Ordinal) == true))
                problems.Add($"{look.Path}: death {i % deaths.Length} left no figure in {folder} pictures");
            ZombieWorld.Stop();
        }
        problems.AddRange(world.Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Exactly one recorded kill per look: a zombie that did not die, or was counted twice,
        // breaks the equality.
        Assert.Equal(looks.Count, world.Killed.Count);
    }

    [Fact]
    public void The_skin_gallery_stands_every_look_of_the_catalogue_beside_its_ragdoll()
    {
        // The templates themselves are compared and not their paths, so the test relies on the
        // scene referring to the same loaded objects.
        var looks = AllLooks().Select(l => Resources.Load<SceneObject>(l.Path)!).ToHashSet();
        using var log = Log.Capture();
        game.Host.LoadScene("SkinGallery");
        game.Host.RunFor(2f);

        var shown = SceneObject.FindObjectsOfType<SandboxSpawner>().SelectMany(s => s.zombieVisuals).ToList();
        Assert.True(looks.SetEquals(shown), "the gallery's looks are not the catalogue's: regenerate it with tools/SkinLooks");
        // SetEquals ignores repeats, so a look placed twice would pass it. Comparing the counts
        // catches that.
        Assert.Equal(looks.Count, shown.Count);
        Assert.Equal(looks.Count, SceneObject.FindObjectsOfType<ZombieCharacter>().Count(z => z.IsAlive && z.Animator is not null));
        Assert.Equal(looks.Count, SceneObject.FindObjectsOfType<ZombieRagdoll>().Length);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Finds standing ragdolls and frozen statues only, so a death is noticed when it leaves an
    /// object with one of these two components.
    /// </summary>
    private static IEnumerable<SceneObject> Figures()
        => SceneObject.FindObjectsOfType<ZombieRagdoll>().Select(r => r.SceneObject)
            .Concat(SceneObject.FindObjectsOfType<FrozenZombie>().Select(f => f.SceneObject));

    /// <summary>The pictures of a look and of its own figures (the electrocuted figure is shared and dressed at run time).</summary>
    private static IEnumerable<string> Pictures(SceneObject root)
    {
        var (look, figures) = Parts(root);
        var electrocuted = root.GetComponent<ZombieVisuals>()!.electrocutedRagdollPrefab;
        // The shared electrocuted figure would otherwise bring the same pictures into both skins
        // and could make them count as borrowed. OfType drops figures that are not set.
        return new[] { look }.Concat(figures).OfType<SceneObject>().Where(o => o != electrocuted)
            .SelectMany(o => o.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            .Select(r => r.sprite?.Path ?? "")
            .Where(p => p.Length > 0);
    }

    /// <summary>Everything of a template that moves, collides or is drawn in order; pictures left out.</summary>
    private static string Skeleton(SceneObject root)
    {
        var sb = new StringBuilder();
        // Goes depth first and writes one line per object, so the order of children and components
        // counts as well. The root's path is empty, which lets two looks with different root names
        // compare equal.
        void Walk(Transform t, string path)
        {
            var o = t.SceneObject;
            sb.Append(CultureInfo.InvariantCulture, $"{path} layer {o.Layer} active {o.ActiveSelf} at {t.LocalPosition} turn {t.LocalRotation} scale {t.LocalScale}:");
            foreach (var c in o.Components)
            {
                // A component without a case below is compared by type name alone. To have its
                // values compared too, add a case.
                sb.Append(' ').Append(c.GetType().Name);
                switch (c)
                {
                    // Tested before the general Renderer case, which would write the sorting order
                    // and nothing else for a sprite.
                    case SpriteRenderer r: sb.Append(CultureInfo.InvariantCulture, $"({r.sortingOrder} {r.color} {r.drawMode} {r.flipX})"); break;
                    case Renderer r: sb.Append(CultureInfo.InvariantCulture, $"({r.sortingOrder})"); break;
                    case BoxCollider2D box: sb.Append(CultureInfo.InvariantCulture, $"({box.Size} {box.Offset} {box.IsTrigger})"); break;
                    case Rigidbody2D body: sb.Append(CultureInfo.InvariantCulture, $"({body.BodyType} {body.Mass})"); break;
                    // The connected body is written by name, as the two templates hold different
                    // objects for the same bone.
                    case HingeJoint2D j: sb.Append(CultureInfo.InvariantCulture, $"({j.connectedBody?.SceneObject.Name} {j.anchor} {j.useLimits} {j.lowerAngle} {j.upperAngle})"); break;
                    // The controller's path is part of the text, so a look has to use the same
                    // state machine as its default counterpart.
                    case Animator a: sb.Append('(').Append(a.controller?.Path).Append(')'); break;
                }
            }
            sb.Append('\n');
            foreach (var child in t.Children) Walk(child, path + "/" + child.SceneObject.Name);
        }
        Walk(root.Transform, "");
        return sb.ToString();
    }

    /// <summary>
    /// A picture may be larger than the default one on its bone only by the same margin on both sides, so that the
    /// bone's joint stays at the same point of the drawing.
    /// </summary>
    private static IEnumerable<string> MisplacedPictures(SceneObject mine, SceneObject model)
    {
        // Both lists come in hierarchy order, so they line up only for templates whose skeletons
        // are equal.
        var a = mine.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        var b = model.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        foreach (var (x, y) in a.Zip(b))
        {
            // Nothing to measure when either side has no picture or both use the same one.
            if (x.sprite is not { } sx || y.sprite is not { } sy || sx == sy) continue;
            var dw = sx.rect.width - sy.rect.width;
            var dh = sx.rect.height - sy.rect.height;
            // Against a 60 pixel wide default, 64 passes with 2 more on each side. 63 fails
            // because 3 cannot be split evenly, and 58 fails for being smaller. Pivot and pixels
            // per unit must also match, or the joint would shift despite even margins.
            if (dw < 0 || dh < 0 || dw % 2 != 0 || dh % 2 != 0 || sx.pivot != sy.pivot || sx.pixelsPerUnit != sy.pixelsPerUnit)
                yield return $"{x.SceneObject.Path}: {sx.Path} is {sx.rect.width}x{sx.rect.height} around {sx.pivot}, " +
                             $"{sy.Path} {sy.rect.width}x{sy.rect.height} around {sy.pivot}";
        }
    }

    private static string FirstDifference(string a, string b)
    {
        var la = a.Split('\n');
        var lb = b.Split('\n');
        // Runs to the longer text, so an extra or absent bone at the end is shown against
        // "(nothing)". Only the first difference is returned, because one inserted line would make
        // those after it differ too.
        for (var i = 0; i < Math.Max(la.Length, lb.Length); i++)
        {
            var x = i < la.Length ? la[i] : "(nothing)";
            var y = i < lb.Length ? lb[i] : "(nothing)";
            if (x != y) return $"  {x}\n  expected {y}";
        }
        return "";
    }
}
