namespace Engine;

/// <summary>
/// The bones that move one vertex of a skinned mesh: up to four indices into the renderer's bones, each with its
/// weight. Weights of a vertex should add up to 1; a weight of 0 leaves its bone out.
/// </summary>
public record struct BoneWeight(int BoneIndex0, float Weight0, int BoneIndex1 = 0, float Weight1 = 0, int BoneIndex2 = 0, float Weight2 = 0, int BoneIndex3 = 0, float Weight3 = 0);
