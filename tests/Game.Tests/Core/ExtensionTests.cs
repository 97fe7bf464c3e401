/*
 * Checks the small helper methods of the utilities: layer masks, random picks, deep child search,
 * number, vector and colour conversions, and component lookup. Most tests call a helper and
 * compare its result with a value worked out by hand. The tests share one headless host per test
 * instance, made before the test body and disposed after it, because scene objects and components
 * need a running engine. Child builds the small object trees used by the search test.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Utilities;

namespace Gravemarch.Game.Tests.Core;

public sealed class ExtensionTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The mask is 256 + 512 = 768. Layer 40 guards the range: C# takes a shift count modulo 32, so
    /// a bare 1 &lt;&lt; 40 equals 1 &lt;&lt; 8 and would wrongly match.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(0, false)]
    [InlineData(40, false)]
    public void A_mask_contains_exactly_its_set_bits(int layer, bool expected)
        => Assert.Equal(expected, LayerMaskExtension.Contains(new LayerMask((1 << 8) | (1 << 9)), layer));

    [Fact]
    public void Random_picks_cover_the_list_and_an_empty_list_gives_none()
    {
        Assert.Null(new List<string>().GetRandom());
        Assert.Equal("only", new[] { "only" }.GetRandom());
        var seen = new HashSet<int>();
        // With even picks, the chance that 200 draws miss one of three values is about 3 ×
        // (2/3)^200, so this does not fail by luck.
        for (var i = 0; i < 200; i++) seen.Add(new[] { 1, 2, 3 }.GetRandom());
        Assert.Equal([1, 2, 3], seen.Order());
        for (var i = 0; i < 50; i++) Assert.Equal(0, new[] { 1, 2, 3, 4 }.GetRandom(v => v % 2 == 0) % 2);
        // No element passes the filter, so the result is the default of int, 0, not an exception.
        Assert.Equal(0, new[] { 1, 3 }.GetRandom(v => v % 2 == 0));
    }

    [Fact]
    public void A_deep_child_is_found_depth_first_and_a_direct_child_wins()
    {
        var root = new SceneObject("Root");
        var body = Child(root, "Body");
        var deepHead = Child(Child(body, "Neck"), "head");
        Child(root, "Legs");
        Assert.Same(deepHead.Transform, root.Transform.FindDeepChild("head"));

        // Body was added first and still holds a deeper "head", so this passes only if direct
        // children are checked before descending.
        var directHead = Child(root, "head");
        Assert.Same(directHead.Transform, root.Transform.FindDeepChild("head"));
        Assert.Null(root.Transform.FindDeepChild("tail"));

        var marker = deepHead.AddComponent<EditorStaticBatching>();
        Assert.Same(marker, body.GetComponentFromNamedChild<EditorStaticBatching>("head"));
        // Neck exists but carries no such component; the next line covers a name that is not
        // found. Both give null.
        Assert.Null(body.GetComponentFromNamedChild<EditorStaticBatching>("Neck"));
        Assert.Null(body.GetComponentFromNamedChild<EditorStaticBatching>("tail"));
    }

    [Fact]
    public void Small_conversions_give_their_documented_values()
    {
        Assert.Equal(0.5f, 5f.Normalize01(0f, 10f));
        // The result is not clamped: (15 - 0) / 10 = 1.5.
        Assert.Equal(1.5f, 15f.Normalize01(0f, 10f));
        Assert.Equal(15f, 0.5f.NormalizeFrom01(10f, 20f));
        Assert.Equal(90f, new Vector2(0, 1).GetRotation(), 4);
        // Degrees from the positive x axis, negative below it: the angle of (-1, -1) is -135, not
        // 225.
        Assert.Equal(-135f, new Vector2(-1, -1).GetRotation(), 4);
        Assert.Equal(new Vector2(1, 2), new Vector3(1, 2, 3).ToVector2());
        Assert.Equal(new Vector3(1, 2, 0), new Vector2(1, 2).ToVector3());
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), new Color(0.1f, 0.2f, 0.3f).GetWithAlpha(0.4f));
        var image = new SceneObject("Image").AddComponent<Gravemarch.Engine.UI.Image>();
        image.color = new Color(0.5f, 0.6f, 0.7f, 1f);
        image.SetAlpha(0.25f);
        Assert.Equal(new Color(0.5f, 0.6f, 0.7f, 0.25f), image.color);
        Assert.Equal((1, 0), (true.ToInt(), false.ToInt()));
        Assert.True(0.IsDefault());
        Assert.True(((string?)null).IsDefault());
        Assert.False("x".IsDefault());
    }

    [Fact]
    public void Get_or_add_reuses_the_component_and_destroy_object_removes_its_object()
    {
        var o = new SceneObject("O");
        var d = o.GetOrAddComponent<DestroyObject>();
        Assert.Same(d, o.GetOrAddComponent<DestroyObject>());
        d.Destroy();
        host.Step();
        // The local still holds a reference; the engine's own equality makes a destroyed object
        // equal null once the frame has run.
        Assert.True(o == null);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var c = new SceneObject(name);
        c.Transform.SetParent(parent.Transform, false);
        return c;
    }
}
