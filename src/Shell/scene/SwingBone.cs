using System.Numerics;
using Engine;
using Scripting;

/// <summary>
/// A chain of bones (hair, tails, ribbons) that lag behind their root: the root bone, after each frame, eases every
/// bone of the chain from the rotation it had toward the one its parents give it, and swings a bone that moved back
/// toward where it was.
/// </summary>
[ScriptExport]
public class SwingBone : Behaviour
{
    public bool IsRoot = true;

    public Transform? baseTransform;

    public Vector3 m_LastPos;

    public Quaternion m_LastRot = Quaternion.Identity;

    public List<SwingBone> m_Bones = new();

    /// <summary>How fast a moved bone swings back in line, per second.</summary>
    public float drag = 50;

    /// <summary>How fast a bone follows a turn of its parents, per second.</summary>
    public float angelDrag = 50;

    /// <summary>When set, each bone hands this and the drags down to its children every frame.</summary>
    public bool affectChild = true;

    protected override void Start()
    {
        baseTransform = Transform;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            var bone = child.GetComponent<SwingBone>();
            if (bone is null)
            {
                bone = child.AddComponent<SwingBone>();
                bone.drag = drag;
                bone.angelDrag = angelDrag;
            }
            bone.IsRoot = false;
            m_Bones.Add(bone);
        }
    }

    protected override void LateUpdate()
    {
        if (IsRoot) UpdateBone();
    }

    public void UpdateBone()
    {
        if (baseTransform is null) return;
        float dt = Time.DeltaTime;
        var t = Transform;
        if (!SceneMath.Same(m_LastRot, Quaternion.Identity))
            t.Rotation = Quaternion.Lerp(m_LastRot, t.Rotation, Math.Clamp(angelDrag * dt, 0, 1));
        var rotation = t.Rotation;
        var position = t.Position;
        if (!SceneMath.Same(m_LastRot, rotation))
        {
            if (!SceneMath.Same(m_LastPos, Vector3.Zero) && !SceneMath.Same(m_LastPos, position))
            {
                var parent = t.Parent?.Position ?? Vector3.Zero;
                var q = Rotations.FromTo(position - parent, m_LastPos - parent) * rotation;
                m_LastRot = q;
                t.Rotation = Quaternion.Lerp(q, rotation, Math.Clamp(drag * dt, 0, 1));
            }
            else
            {
                m_LastRot = rotation;
            }
        }
        m_LastPos = t.Position;
        foreach (var bone in m_Bones)
        {
            if (affectChild)
            {
                bone.affectChild = affectChild;
                bone.drag = drag;
                bone.angelDrag = angelDrag;
            }
            bone.UpdateBone();
        }
    }
}
