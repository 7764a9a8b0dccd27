using System.Numerics;
using Spider.Platform;

namespace Spider.Table;

/// <summary>One of the ten columns: the ordered pile of its cards, index 0 at the top of the screen.</summary>
public sealed class Group : Component
{
    public float scaleFixOpen = 3;
    public float scaleFixClose = 1.5f;
    public float completeSpacing = 0.2f;
    public List<GameObject> pokerArr = new();
    public Vector3 stayPos;
    public bool isSmall;
    public int row;
    private int comp_depth = 4000;
    internal int CompDepth => comp_depth;
}
