/*
 * Covers three small parts that go with a zombie's look: named animation events, the sprite sorter
 * and the behaviour that picks a random animation variant. Each test builds its own object in a
 * bare headless host, with no floor or crowd. Animation needs the host to step; the events and the
 * sorter act within the call.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Animation;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;
using Gravemarch.Zombies;

namespace Gravemarch.Game.Tests.Zombies;

public sealed class LookCompanionTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A listener for the event lists, which are given a component and a method name. Separate
    /// counters show which list fired.
    /// </summary>
    public sealed class Counter : Component
    {
        public int first;
        public int second;

        public void First() => first++;

        public void Second() => second++;
    }

    [Fact]
    public void Animation_events_fire_their_own_list_each()
    {
        var o = new SceneObject("Look");
        var counter = o.AddComponent<Counter>();
        var events = o.AddComponent<AnimationEvents>();
        events.firstEventList.Add(counter, nameof(Counter.First));
        events.secondEventList.Add(counter, nameof(Counter.Second));
        events.InvokeEvent();
        events.InvokeEvent();
        events.InvokeSecondEvent();
        Assert.Equal((2, 1), (counter.first, counter.second));
    }

    [Fact]
    public void The_sorter_raises_every_sprite_of_the_look_by_whole_bands()
    {
        var look = EngineObject.Instantiate(Resources.Load<SceneObject>(ZombieWorld.LOOK)!);
        var sprites = look.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        // ToArray fixes the orders before the change. A lazy query would read the raised values at
        // the comparison and add 40 to those.
        var before = sprites.Select(s => s.sortingOrder).ToArray();
        look.GetComponent<ZombieSorter>()!.SetZombieLayer(2);
        // One layer is worth 20 orders, so layer 2 adds 40 to each sprite and their order among
        // themselves stays the same.
        Assert.Equal(before.Select(o => o + 40), sprites.Select(s => s.sortingOrder));
    }

    [Fact]
    public void A_random_animation_state_picks_a_variant_in_range_each_time_it_is_entered()
    {
        // Variant starts at 9, outside the valid 0 to 2, so a behaviour that failed to run would
        // show up in the results. The toSelf flag lets Go enter state "a" again while it is
        // already active.
        const string text = """
            { "parameters": { "Variant": "int 9", "Go": "trigger" },
              "layers": [ { "name": "Base", "default": "a", "states": {
                  "a": { "clip": "c", "behaviours": [ { "type": "RandomAnimation", "animationsCount": 3, "valueID": "Variant" } ] },
                  "b": "c" },
                "transitions": [ { "from": "any", "to": "a", "when": "Go", "toSelf": true } ] } ],
              "clips": { "c": { "length": 1, "tracks": { "position.x": [[0, 0]] } } } }
            """;
        var set = AnimationContent.Parse(host.Runtime.Resources, "Test.json", text, out var errors);
        Assert.Equal(0, errors);
        var animator = new SceneObject("Animated").AddComponent<Animator>();
        animator.runtimeAnimatorController = set!.Controller;
        var seen = new HashSet<int>();
        // With even odds, 40 draws miss one of the three values less than once in a million runs.
        for (var i = 0; i < 40; i++)
        {
            animator.SetTrigger("Go");
            host.Step();
            seen.Add(animator.GetInteger("Variant"));
        }
        Assert.Equal([0, 1, 2], seen.Order());
    }
}
