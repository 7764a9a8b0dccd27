namespace Spider.Table;

/// <summary>One card of the shuffled deck: rank 1 (ace) to 13 (king) and suit name.</summary>
public readonly record struct DeckEntry(int rank, string suit);
