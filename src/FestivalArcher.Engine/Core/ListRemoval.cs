namespace FestivalArcher.Engine;

internal static class ListRemoval
{
    /// <summary>
    /// <see cref="List{T}.Remove"/> by reference. The list's own Remove makes the type's default
    /// comparer the first time it is used in the process, an allocation that would otherwise come
    /// with the first coin taken or object destroyed deep into steady play.
    /// </summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
