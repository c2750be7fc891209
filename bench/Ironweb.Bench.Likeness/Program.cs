using System.Globalization;
using Ironweb.Bench.Likeness;

// How alike a set of screenshots is in structure, tint taken out: every pair's grey SSIM, the most
// alike pair and the mean over all pairs. Feed it pictures of one size (docs/screenshots/likeness.sh
// shrinks the level shots to 256x144 pixmaps first).
// Usage: Ironweb.Bench.Likeness [--pairs] SHOT.ppm SHOT.ppm [...]
var showPairs = args.Contains("--pairs");
var paths = args.Where(a => a != "--pairs").ToArray();
if (paths.Length < 2)
{
    Console.Error.WriteLine("Usage: Ironweb.Bench.Likeness [--pairs] SHOT.ppm SHOT.ppm [...]  (binary pixmaps of one size)");
    return 2;
}
PortablePixmap[] pictures;
try
{
    pictures = paths.Select(PortablePixmap.Read).ToArray();
}
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
var (width, height) = (pictures[0].Width, pictures[0].Height);
var odd = Array.FindIndex(pictures, p => p.Width != width || p.Height != height);
if (odd >= 0)
{
    Console.Error.WriteLine($"{paths[odd]} is {pictures[odd].Width}x{pictures[odd].Height}, not {width}x{height} as {paths[0]}");
    return 2;
}
var greys = pictures.Select(StructuralLikeness.Grey).ToArray();
var names = paths.Select(Path.GetFileNameWithoutExtension).ToArray();
var pairs = new List<(double Likeness, int A, int B)>();
for (var a = 0; a < greys.Length; a++)
    for (var b = a + 1; b < greys.Length; b++)
        pairs.Add((StructuralLikeness.Between(greys[a], greys[b], width, height), a, b));
pairs.Sort((x, y) => y.Likeness.CompareTo(x.Likeness));
var f = CultureInfo.InvariantCulture;
if (showPairs)
    foreach (var (likeness, a, b) in pairs)
        Console.WriteLine(string.Format(f, "{0:0.000}  {1}  {2}", likeness, names[a], names[b]));
var top = pairs[0];
Console.WriteLine(string.Format(f, "most alike: {0:0.000} ({1} / {2}); mean {3:0.000} over {4} pairs of {5} shots",
    top.Likeness, names[top.A], names[top.B], pairs.Average(p => p.Likeness), pairs.Count, greys.Length));
return 0;
