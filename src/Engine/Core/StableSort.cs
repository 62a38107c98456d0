namespace Engine;

/// <summary>Stable insertion sort over a list with a struct comparer: allocates nothing, fast on the short, nearly sorted lists of a frame.</summary>
static class StableSort
{
    public static void Sort<T, TComparer>(List<T> items, TComparer comparer) where TComparer : struct, IComparer<T>
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && comparer.Compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
