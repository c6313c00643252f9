using System.Numerics;
using Scripting;

namespace Kov;

/// <summary>An axis-aligned box: its centre and its half-extents.</summary>
[ScriptExport]
public readonly record struct Bounds(Vector3 center, Vector3 extents);
