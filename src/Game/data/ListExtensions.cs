using Engine.Core;

namespace RuduVud.Scripts.Data;

/// <summary>Small list helpers; random choices use the shared generator.</summary>
public static class ListExtensions
{
    public static bool IsEmpty<T>(this IReadOnlyList<T> list) => list.Count == 0;

    /// <summary>−1 for an empty list, else an index drawn uniformly from 0 to count − 1.</summary>
    public static int RandomIndex<T>(this IReadOnlyList<T> list) => list.Count == 0 ? -1 : GameRandom.Range(0, list.Count);

    /// <summary>The default value for an empty list, else a uniformly chosen item.</summary>
    public static T? Random<T>(this IReadOnlyList<T> list) => list.Count == 0 ? default : list[list.RandomIndex()];
}
