namespace Brintel.Engine;

/// <summary>
/// A sort that keeps items that compare equal in the order they came in, as OrderBy does and
/// Array.Sort and List.Sort do not.
/// </summary>
internal static class StableSort
{
    public static void Sort<T>(Span<T> items, Comparison<T> compare)
    {
        if (items.Length < 2) return;
        Merge(items, new T[items.Length], compare);
    }

    private static void Merge<T>(Span<T> items, Span<T> scratch, Comparison<T> compare)
    {
        if (items.Length < 2) return;
        int mid = items.Length / 2;
        Merge(items[..mid], scratch[..mid], compare);
        Merge(items[mid..], scratch[mid..], compare);
        int left = 0, right = mid, merged = 0;
        // A right item goes first only when it is strictly smaller: equal ones keep their order.
        while (left < mid && right < items.Length)
            scratch[merged++] = compare(items[right], items[left]) < 0 ? items[right++] : items[left++];
        items[left..mid].CopyTo(scratch[merged..]);
        merged += mid - left;
        // What is left on the right already lies in its place.
        scratch[..merged].CopyTo(items);
    }
}
