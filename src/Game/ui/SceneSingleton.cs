using Pelmaviston.Runtime;

namespace Utils;

/// <summary>
/// One instance per scene, reached through <see cref="Instance"/>: the first live, enabled component of the type
/// in the loaded scenes, cached until it is destroyed. It never creates one and does not stop a second one;
/// components that must be unique guard themselves.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : Component
{
    private static T _instance;

    // A reset world forgets every object without destroying it one by one.
    static SceneSingleton() => Engine.resetting += () => _instance = null;

    public static T Instance
    {
        get
        {
            if (!RuntimeObject.IsAlive(_instance)) _instance = GameObject.FindFirst<T>();
            return _instance;
        }
    }
}
