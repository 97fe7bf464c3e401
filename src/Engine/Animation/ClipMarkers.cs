namespace Gravemarch.Engine.Animation;

/// <summary>Checks at load that every marker of a clip names an operation some component of the animated object has.</summary>
internal static class ClipMarkers
{
    public static void Check(AnimationClip clip, SceneObject root, Action<string, string> report, string field)
    {
        var events = clip.EventArray;
        for (var i = 0; i < events.Length; i++)
        {
            var e = events[i];
            var argType = e.HasArgument ? e.Argument?.GetType() ?? typeof(object) : null;
            var found = false;
            foreach (var c in root.Components)
            {
                if (Operation.Find(c.GetType(), e.FunctionName, argType, publicOnly: false) is not null)
                {
                    found = true;
                    break;
                }
            }
            if (!found) report(field, $"{clip.File}: clip '{clip.Name}' event {i + 1} calls '{e.FunctionName}', which no component of the object has");
        }
    }
}
