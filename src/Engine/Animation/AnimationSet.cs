using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Animation;

/// <summary>
/// One file under Animations/: named clips, and optionally a state machine over them (or an override table
/// over another file's state machine). The file format, with comments allowed:
/// <code>
/// {
///   "parameters": { "Speed": "float", "HitsCount": "int", "Grounded": "bool true", "Hit": "trigger" },
///   "layers": [ {
///     "name": "Base", "default": "idle",
///     "states": {
///       "idle": { "clip": "idle_0", "offset": "IdleOffset", "behaviours": [ { "type": "RandomAnimation", "valueID": "Idle" } ] },
///       "run": { "clip": "run_0", "speed": 1.2 },
///       "hit": "hit_0"
///     },
///     "transitions": [
///       { "from": "idle", "to": "run", "when": "Speed > 0.1", "blend": 0.1 },
///       { "from": "any", "to": "hit", "when": ["Hit"] },
///       { "from": "hit", "to": "idle", "exit": 1, "blend": 0.2 }
///     ] } ],
///   "clips": {
///     "idle_0": { "loop": true, "length": 1,
///       "tracks": {
///         "Body/Head.rotation": [[0, 0], [0.5, 8], [1, 0]],
///         "Body.position": { "curve": "smooth", "keys": [[0, [0, 0]], [0.5, [0, 0.05]], [1, [0, 0]]] },
///         "Body.color": [[0, "#FFFFFF"], [0.5, "#FF8080"]],
///         "Eyes.sprite": [[0, "Art/Zombie/EyesOpen"], [0.9, "Art/Zombie/EyesShut"]],
///         "Claw.active": [[0, true]], "alpha": [[0, 1], [1, 0]] },
///       "events": [[0.5, "InvokeEvent"], { "time": 0.75, "call": "Step", "arg": 2 }] } }
/// }
/// </code>
/// Conditions: "P > x", "P &lt; x" (float, int), "P == n", "P != n" (int), "P" (bool true or trigger set), "!P".
/// "exit" is the normalized time the state must reach; "blend" is seconds of cross-fade; "from": "any" leaves
/// any state ("toSelf": true lets it restart the current one). Clips of other files are named "File#clip".
/// An override table: <c>{ "base": "Animations/Zombie", "replace": { "idle_0": "idle_2" }, "clips": { ... } }</c>.
/// Track properties: position, position.x, position.y, rotation, scale (or a number for both axes), scale.x,
/// scale.y, color, alpha, sprite, active; the path before the dot names the part ("" or none: the object itself);
/// "curve" is linear (default), step or smooth.
/// </summary>
public sealed class AnimationSet : Asset
{
    internal AnimationSet(string file, Dictionary<string, AnimationClip> clips, AnimatorController? controller)
    {
        File = file;
        Clips = clips;
        Controller = controller;
    }

    public string File { get; }

    public IReadOnlyDictionary<string, AnimationClip> Clips { get; }

    /// <summary>The file's state machine or override table, if it has one.</summary>
    public AnimatorController? Controller { get; }

    public AnimationClip? FindClip(string name) => Clips.GetValueOrDefault(name);
}
