using System.Numerics;
using Spider.Platform;

namespace Spider.Table;

/// <summary>A move the table offers: the movable run of one column onto the last card of another.</summary>
public sealed record HintMove(int fromColumn, List<GameObject> runCards, Vector3 landingPosition, int toColumn);
