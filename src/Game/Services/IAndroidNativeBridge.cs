namespace Gravemarch.Services;

/// <summary>The few calls into the Android runtime that the platform layer makes.</summary>
public interface IAndroidNativeBridge
{
    /// <summary>A static int field of a Java class, e.g. "android/os/Build$VERSION" "SDK_INT".</summary>
    int GetStaticIntField(string className, string fieldName);

    /// <summary>A static object field of the engine's player class, e.g. "currentActivity".</summary>
    object? GetPlayerStaticField(string fieldName);

    /// <summary>Calls an int-returning method with string arguments on a Java object.</summary>
    int CallIntMethod(object target, string methodName, params string[] args);
}
