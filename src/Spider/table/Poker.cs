using Spider.Platform;

namespace Spider.Table;

/// <summary>A card on the table or a back of the stock.</summary>
public sealed class Poker : Component
{
    public delegate void Del(GameObject card);

    public string _type = "Spade";
    public int num;
    public int g_index;
    public string? image_path;
    public bool isCharacter;
    public int row;
    public int column;
    public Sprite? textureSprite;
    public bool isOpen;
    public Del? funcAfterOpen;
    public Del? funcAfterClose;
    public string? scaleType;
    public float _alpha = 1;
}
