using Korvane.Engine;

namespace Korvane.Game;

/// <summary>The coins each handed-in rabbit pays and the rows of every rabbits reception.</summary>
public sealed class RabbitsData : SingletonResourcesAsset<RabbitsData>
{
    [Data] private int _rabbitReward = 2;
    [Data] private List<RabbitsReceptionData> _data = [];

    public static int RabbitReward => Instance?._rabbitReward ?? 0;

    public static RabbitsReceptionData? Get(int receptionId)
    {
        if (Instance is { } data)
            foreach (var row in data._data)
                if (row.Id == receptionId)
                    return row;
        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unknown ReceptionId: {0}", receptionId));
        return null;
    }

    /// <summary>Rows made in code that replace the asset's (tests).</summary>
    internal static void Override(int rabbitReward, List<RabbitsReceptionData> rows)
    {
        Instance?._rabbitReward = rabbitReward;
        Instance?._data = rows;
    }
}
