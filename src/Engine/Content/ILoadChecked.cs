namespace Gravemarch.Engine.Content;

/// <summary>
/// A component whose fields name things only the whole loaded object can answer for (a clip's markers, a
/// starting clip). The loader asks it once the file is loaded, so a wrong name is an error at load.
/// </summary>
public interface ILoadChecked
{
    /// <summary>Reports each problem as (field, message).</summary>
    void CheckLoaded(Action<string, string> report);
}
