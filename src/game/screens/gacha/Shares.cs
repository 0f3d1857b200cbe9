namespace Game;

/// <summary>Whole-number shares of a total that add up to it exactly, for odds shown to the player.</summary>
public static class Shares
{
    /// <summary>
    /// Largest remainder: each weight gets the floor of its exact share, and the units left over go one each to
    /// the largest remainders (ties to the heavier weight, then the earlier one). Negative weights count as none;
    /// with nothing to share every part is 0.
    /// </summary>
    public static int[] LargestRemainder(IReadOnlyList<float> weights, int total)
    {
        var result = new int[weights.Count];
        double sum = weights.Sum(w => Math.Max(w, 0f));
        if (sum <= 0 || total <= 0) return result;
        var remainders = new double[weights.Count];
        int given = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            double exact = Math.Max(weights[i], 0f) / sum * total;
            result[i] = (int)Math.Floor(exact);
            remainders[i] = exact - result[i];
            given += result[i];
        }
        var order = Enumerable.Range(0, weights.Count)
            .OrderByDescending(i => remainders[i]).ThenByDescending(i => weights[i]).ThenBy(i => i).ToArray();
        for (int k = 0; given < total && k < order.Length; k++, given++) result[order[k]]++;
        return result;
    }
}
