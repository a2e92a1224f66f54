namespace Shiftwood.Engine;

/// <summary>
/// In-place sorting with a struct comparer and no allocation (the library's span sort wraps the
/// comparer in a delegate on every call). Introspective: quicksort with median-of-three, insertion
/// sort for short runs, heapsort when the recursion gets too deep. Not stable; callers sort by
/// unique keys.
/// </summary>
internal static class Sorting
{
    public static void Sort<T, TComparer>(Span<T> items, TComparer cmp) where TComparer : struct, IComparer<T>
    {
        if (items.Length < 2) return;
        int depth = 2 * (int)Math.Log2(items.Length) + 2;
        Intro(items, cmp, depth);
    }

    /// <summary>
    /// For lists that are usually in order already (this step's contacts come out nearly in last
    /// step's order): insertion sort, falling back to <see cref="Sort"/> once it has moved more than a
    /// few places per item.
    /// </summary>
    public static void SortMostlySorted<T, TComparer>(Span<T> a, TComparer cmp) where TComparer : struct, IComparer<T>
    {
        long budget = 4L * a.Length + 16;
        for (int i = 1; i < a.Length; i++)
        {
            var v = a[i];
            int j = i - 1;
            while (j >= 0 && cmp.Compare(a[j], v) > 0)
            {
                a[j + 1] = a[j];
                j--;
                if (--budget < 0)
                {
                    a[j + 1] = v;
                    Sort(a, cmp);
                    return;
                }
            }
            a[j + 1] = v;
        }
    }

    private static void Intro<T, TComparer>(Span<T> a, TComparer cmp, int depth) where TComparer : struct, IComparer<T>
    {
        while (a.Length > 16)
        {
            if (depth-- == 0)
            {
                Heap(a, cmp);
                return;
            }
            int p = Partition(a, cmp);
            // Recurse into the shorter side, loop on the longer one.
            if (p < a.Length - p - 1)
            {
                Intro(a[..p], cmp, depth);
                a = a[(p + 1)..];
            }
            else
            {
                Intro(a[(p + 1)..], cmp, depth);
                a = a[..p];
            }
        }
        Insertion(a, cmp);
    }

    private static int Partition<T, TComparer>(Span<T> a, TComparer cmp) where TComparer : struct, IComparer<T>
    {
        int hi = a.Length - 1, mid = hi / 2;
        if (cmp.Compare(a[mid], a[0]) < 0) Swap(a, mid, 0);
        if (cmp.Compare(a[hi], a[0]) < 0) Swap(a, hi, 0);
        if (cmp.Compare(a[hi], a[mid]) < 0) Swap(a, hi, mid);
        Swap(a, mid, hi - 1);
        var pivot = a[hi - 1];
        int i = 0, j = hi - 1;
        while (true)
        {
            while (cmp.Compare(a[++i], pivot) < 0) { }
            while (cmp.Compare(pivot, a[--j]) < 0) { }
            if (i >= j) break;
            Swap(a, i, j);
        }
        Swap(a, i, hi - 1);
        return i;
    }

    public static void Insertion<T, TComparer>(Span<T> a, TComparer cmp) where TComparer : struct, IComparer<T>
    {
        for (int i = 1; i < a.Length; i++)
        {
            var v = a[i];
            int j = i - 1;
            while (j >= 0 && cmp.Compare(a[j], v) > 0)
            {
                a[j + 1] = a[j];
                j--;
            }
            a[j + 1] = v;
        }
    }

    private static void Heap<T, TComparer>(Span<T> a, TComparer cmp) where TComparer : struct, IComparer<T>
    {
        int n = a.Length;
        for (int i = n / 2 - 1; i >= 0; i--) Down(a, i, n, cmp);
        for (int end = n - 1; end > 0; end--)
        {
            Swap(a, 0, end);
            Down(a, 0, end, cmp);
        }
    }

    private static void Down<T, TComparer>(Span<T> a, int i, int n, TComparer cmp) where TComparer : struct, IComparer<T>
    {
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= n) return;
            if (child + 1 < n && cmp.Compare(a[child], a[child + 1]) < 0) child++;
            if (cmp.Compare(a[i], a[child]) >= 0) return;
            Swap(a, i, child);
            i = child;
        }
    }

    private static void Swap<T>(Span<T> a, int i, int j) => (a[i], a[j]) = (a[j], a[i]);
}
