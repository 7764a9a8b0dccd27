namespace Spider.Table;

public sealed partial class Game
{
    public void create_game(bool replay) { }
}
