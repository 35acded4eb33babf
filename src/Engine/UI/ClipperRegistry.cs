using Engine.Core;

namespace Engine.UI;

/// <summary>The enabled clippers; the rebuild registry asks each to clip once per frame.</summary>
public static class ClipperRegistry
{
    private static readonly List<IClipper> Clippers = [];

    public static void Register(IClipper clipper)
    {
        if (!Clippers.Contains(clipper)) Clippers.Add(clipper);
    }

    public static void Unregister(IClipper clipper) => Clippers.Remove(clipper);

    /// <summary>Runs every clipper; a failing one is logged and the others still run.</summary>
    public static void Cull()
    {
        using var lease = ListPool<IClipper>.Rent(out var clippers);
        clippers.AddRange(Clippers);
        foreach (var clipper in clippers)
        {
            try
            {
                clipper.PerformClipping();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
