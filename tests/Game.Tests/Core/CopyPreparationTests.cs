using Gravemarch.Engine;
using Gravemarch.Engine.Content;

namespace Gravemarch.Game.Tests.Core;

/// <summary>The copying code of templates made ahead, on blank instances, before anything is instantiated in play.</summary>
public sealed class CopyPreparationTests
{
    [Fact]
    public void Every_component_type_of_the_game_and_the_engine_can_be_prepared_on_blank_instances()
    {
        var engine = typeof(Component).Assembly.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsGenericTypeDefinition);
        ObjectCopier.Prepare(GravemarchGame.Instance.Types.Concat(engine).Distinct());
    }

    [Fact]
    public async Task A_template_copied_after_its_copying_code_was_prepared_on_a_worker_is_copied_whole()
    {
        using var host = new HeadlessHost();
        var template = host.Runtime.Resources.LoadTemplate("Prefabs/UI/LevelWinPanel");
        Assert.NotNull(template);
        await host.Runtime.Resources.PrepareCopies();
        // A bare copy, outside every scene: no hooks run on it to change what was copied.
        var copy = ObjectCopier.Copy(template, out _);
        var values = Values(template);
        Assert.True(values.Count > 50, $"only {values.Count} values");
        Assert.Equal(values, Values(copy));
    }

    // Every plain value and text of every component, by object path.
    private static List<string> Values(SceneObject o, string path = "")
    {
        path += "/" + o.Name;
        var values = new List<string>();
        foreach (var c in o.components)
        {
            foreach (var f in DataFields.Of(c.GetType()).Fields)
            {
                if (f.FieldType.IsValueType || f.FieldType == typeof(string)) values.Add($"{path}:{c.GetType().Name}.{f.Name}={f.GetValue(c)}");
            }
        }
        for (var i = 0; i < o.Transform.ChildCount; i++) values.AddRange(Values(o.Transform.GetChild(i).SceneObject, path));
        return values;
    }
}
