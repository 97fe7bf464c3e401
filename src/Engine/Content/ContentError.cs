namespace Gravemarch.Engine.Content;

/// <summary>One problem in a content file, located by file, object path, component and field.</summary>
public sealed record ContentError(string File, string ObjectPath, string? Component, string? Field, string Message)
{
    public override string ToString()
    {
        var where = ObjectPath.Length == 0 ? "" : " " + ObjectPath;
        if (Component is not null) where += (where.Length == 0 ? " " : " > ") + Component;
        if (Field is not null) where += "." + Field;
        return where.Length == 0 ? $"{File}: {Message}" : $"{File}:{where}: {Message}";
    }
}
