using System.Numerics;
using Engine;

/// <summary>
/// A trail of "ghost" copies behind a skinned mesh: the shader draws one copy per trail point, offset by the vector
/// property of that point. The points follow the object with a delay of one point per update, and the trail moves
/// once every <see cref="updateFrame"/> frames, counted from enabling.
/// </summary>
public class Ghost : Behaviour
{
    public List<Vector3> offsets = new();
    public SkinnedMeshRenderer[] renders = [];
    public List<Material> mats = new();
    public string[] offsetNames = [];
    public int updateFrame = 1;
    public int currentUpdateFrame;

    protected override void Start()
    {
        var position = Transform.Position;
        foreach (var _ in offsetNames) offsets.Add(position);
        foreach (var r in renders)
            if (EngineObject.IsAlive(r))
                foreach (var m in r.Materials)
                    if (m is not null) mats.Add(m);
    }

    protected override void OnEnable()
    {
        foreach (var m in mats)
            foreach (var name in offsetNames) m.SetVector(name, Vector4.Zero);
        currentUpdateFrame = 0;
    }

    protected override void Update()
    {
        if (currentUpdateFrame % Math.Max(updateFrame, 1) != 0)
        {
            currentUpdateFrame++;
            return;
        }
        var position = Transform.Position;
        int points = Math.Min(offsetNames.Length, offsets.Count);
        foreach (var m in mats)
            for (int i = points - 1; i >= 0; i--)
                m.SetVector(offsetNames[i], new Vector4(offsets[i] - position, 0));
        offsets.Add(position);
        offsets.RemoveAt(0);
        currentUpdateFrame++;
    }
}
