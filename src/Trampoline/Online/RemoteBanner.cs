using System.Globalization;

namespace Trampoline.Online;

/// <summary>One banner of the banner reply: which material of which board shows the picture or video at <see cref="Address"/>.</summary>
public readonly record struct RemoteBanner(int MaterialIndex, string BoardName, string Address)
{
    /// <summary>Videos are told from pictures by the address's ending, compared with case.</summary>
    public bool IsVideo => Address.EndsWith(".mp4", StringComparison.Ordinal);

    /// <summary>
    /// Parses the pieces after "success" of a "scripts/getAllBanners.php" reply; a record without "~" or without a
    /// material number is skipped. Null when the first piece is not "success".
    /// </summary>
    public static List<RemoteBanner>? ParseReply(string text)
    {
        var pieces = ServerReply.Pieces(text);
        if (pieces[0] != ServerReply.Success)
        {
            return null;
        }

        var records = new List<RemoteBanner>();
        foreach (var piece in pieces.Skip(1))
        {
            var fields = piece.Split(ServerReply.FieldSeparator);
            if (fields.Length < 2)
            {
                continue;
            }

            var target = fields[0].Split('-');
            if (target.Length < 2 || !int.TryParse(target[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
            {
                continue;
            }

            records.Add(new RemoteBanner(index, target[1], fields[1]));
        }

        return records;
    }
}
