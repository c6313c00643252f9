using Scripting.Native;

namespace Scripting;

/// <summary>
/// A Lua value held from C# through a registry reference. Dispose releases it; a handle that is
/// dropped without Dispose is released by the environment's next <see cref="LuaEnv.Tick"/>, never
/// from the finalizer thread.
/// </summary>
public abstract class LuaReference : IDisposable
{
    private protected readonly LuaEnv Env;
    private protected int Ref;

    private protected LuaReference(LuaEnv env, int reference)
    {
        Env = env;
        Ref = reference;
    }

    /// <summary>Pushes the value; for the binding layer's own use.</summary>
    internal void Push(IntPtr l)
    {
        if (Ref == 0) throw new ObjectDisposedException(GetType().Name);
        Env.ThrowIfDisposed();
        if (l != Env.State && LuaEnv.From(l) != Env)
            throw new InvalidOperationException("A Lua value cannot be passed to another Lua environment.");
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, Ref);
    }

    internal bool BelongsTo(LuaEnv env) => Env == env;

    public void Dispose()
    {
        if (Ref == 0) return;
        Env.ReleaseReference(Ref);
        Ref = 0;
        GC.SuppressFinalize(this);
    }

    ~LuaReference()
    {
        if (Ref != 0) Env.QueueRelease(Ref);
    }
}
