using System.Collections.Concurrent;
using Ironweb.Engine.Advertising;

namespace Ironweb.Game.Ads;

/// <summary>
/// The networks' "ad: KIND VERB network=NAME position=WHERE unit=UNIT" lines, each made once and
/// kept: a banner that appears, hides and appears again logs the same strings every time, so the
/// frame an ad arrives in makes no garbage. The lines are few (the units come from the settings).
/// </summary>
internal static class AdLogLines
{
    private static readonly ConcurrentDictionary<(AdFormat Kind, string Verb, string Network, string Position, string Unit), string> Made = new();

    public static string Of(AdFormat kind, string verb, string network, string position, string unit) =>
        Made.GetOrAdd((kind, verb, network, position, unit), static key =>
            $"ad: {AdNames.Of(key.Kind)} {key.Verb} network={key.Network} position={key.Position} unit={key.Unit}");
}
