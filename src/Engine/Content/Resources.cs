namespace Gravemarch.Engine.Content;

/// <summary>Content by resource path, relative to content/ without the extension ("Prefabs/UI/LoadingCanvas").</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Runtime.Current.Resources.Load<T>(path);
}
