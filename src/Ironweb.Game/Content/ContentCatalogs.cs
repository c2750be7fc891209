using Ironweb.Game.Ads;

namespace Ironweb.Game.Content;

/// <summary>Every content file the game reads, read and checked in one go before the first scene opens.</summary>
public static class ContentCatalogs
{
    /// <summary>
    /// Reads the shipped levels, skins and ad files; the first that cannot be used is thrown as a
    /// <see cref="ContentException"/> naming the file and the field, so a damaged install stops at
    /// once instead of opening screens that are missing their parts.
    /// </summary>
    public static void CheckShipped()
    {
        // The levels take longest, so the other files are read beside them; a damaged level file is
        // still the one reported when the others are damaged too.
        var others = Task.Run(static () =>
        {
            Read(SkinCatalog.DefaultPath, () => _ = SkinCatalog.Shipped);
            Read(Path.Combine(MonetizationData.ContentFolder, MonetizationData.FileName), () => _ = MonetizationData.LoadShipped());
            Read(Path.Combine(MonetizationData.ContentFolder, MediationContent.FileName), () => _ = MediationContent.LoadShipped());
        });
        ContentException? levels = null;
        try
        {
            Read(LevelCatalog.DefaultFolder, () => _ = LevelCatalog.Shipped);
        }
        catch (ContentException ex)
        {
            levels = ex;
        }
        try
        {
            others.GetAwaiter().GetResult();
        }
        catch (ContentException) when (levels is not null)
        {
        }
        if (levels is not null)
            throw levels;
    }

    private static void Read(string path, Action read)
    {
        try
        {
            read();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, "(file)", $"cannot be read: {ex.Message}", ex);
        }
    }
}
