/*
 * Records scene objects in a dictionary used as a set, and destroys them one by one or all
 * together with the manager's own object.
 */
using Engine;

namespace Core;

/// <summary>Keeps registered objects across scene loads and destroys them together.</summary>
public sealed class DontDestroyManager : PersistentSingleton<DontDestroyManager>
{
    public readonly Dictionary<SceneObject, bool> dontObject = new();

    public void addDontObject(SceneObject go)
    {
        // The manager's own object is refused because removeAll destroys it separately, last.
        if (go == SceneObject)
        {
            HostLog.Info("your self dont add    ..............................");
            return;
        }
        // Add throws on a duplicate, so an object may be registered only once until it is removed.
        dontObject.Add(go, true);
    }

    public void removeDontObject(SceneObject go)
    {
        dontObject.Remove(go);
        Destroy(go);
    }

    public void removeAll()
    {
        foreach (var go in dontObject.Keys)
        {
            HostLog.Info("++++++++++" + go);
            Destroy(go);
        }
        dontObject.Clear();
        Destroy(SceneObject);
    }
}
