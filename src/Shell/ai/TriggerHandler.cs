using Engine;
using Scripting;

namespace tarq.ExComponent;

/// <summary>
/// Calls a script global when a 2D collider of an object tagged <see cref="targetTag"/> enters, stays in or leaves a
/// trigger on this object, with that object as the one argument. An empty name calls nothing; a name with no global
/// function is an error of that frame. The object needs a 2D collider (and a contact needs a rigid body on either side).
/// </summary>
[ScriptExport]
public class TriggerHandler : Behaviour, ITriggerHandler2D
{
    public string onEnterName = "";
    public string onStayName = "";
    public string onExitName = "";
    public string targetTag = "_";

    protected override void Start()
    {
        if (GetComponent<Collider2D>() is null)
            HostLog.Error($"TriggerHandler on \"{Name}\" hears nothing: the object has no 2D collider. Add a BoxCollider2D or CircleCollider2D with IsTrigger set.");
    }

    void ITriggerHandler2D.OnTriggerEnter2D(Collider2D other) => Call(onEnterName, nameof(onEnterName), other);

    void ITriggerHandler2D.OnTriggerStay2D(Collider2D other) => Call(onStayName, nameof(onStayName), other);

    void ITriggerHandler2D.OnTriggerExit2D(Collider2D other) => Call(onExitName, nameof(onExitName), other);

    private void Call(string name, string field, Collider2D other)
    {
        if (name.Length == 0 || other.SceneObject.Tag != targetTag) return;
        if (!LuaEnvSingleton.Instance.CallGlobal(name, other.SceneObject))
            throw new InvalidOperationException($"TriggerHandler on \"{Name}\": {field} names \"{name}\", but there is no script global function of that name; define it or clear {field}.");
    }
}
