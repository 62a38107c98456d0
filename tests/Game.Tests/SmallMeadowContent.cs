using BRG;
using Engine.Serialization;

namespace Game.Tests;

static class SmallMeadowContent
{
    /// <summary>
    /// A copy of the game's content whose meadows keep the first few instances of each group: every part of the demo
    /// loads as it is, without packing and culling 200,000 instances each time. The meadows' materials need the game's
    /// shaders loaded. The caller deletes the folder.
    /// </summary>
    public static string Copy(int instancesPerGroup = 16, int sidecarMinCount = AssetWriter.DefaultSidecarMinCount)
    {
        var root = Directory.CreateTempSubdirectory("demo-content-").FullName;
        foreach (var file in Directory.EnumerateFiles(RecordedGame.Content, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(root, Path.GetRelativePath(RecordedGame.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        foreach (var meadow in Directory.EnumerateFiles(Path.Combine(root, "BRG"), "Meadow*.asset.json"))
        {
            var data = AssetLoader.Load<BRG_Data>(meadow).serializedData;
            var counts = data.instanceCounts!;
            var kept = counts.Select(count => Math.Min(count, instancesPerGroup)).ToArray();
            T[] FirstOfEachGroup<T>(T[] all) => counts.SelectMany((count, group) => all.Skip(counts[..group].Sum()).Take(kept[group])).ToArray();
            var small = new BRG_Data
            {
                Name = Path.GetFileName(meadow).Split('.')[0],
                totalInstanceCount = kept.Sum(),
                serializedData = data with
                {
                    instanceCounts = kept,
                    positions = FirstOfEachGroup(data.positions!),
                    scales = FirstOfEachGroup(data.scales!),
                    rotations = FirstOfEachGroup(data.rotations!),
                },
            };
            AssetWriter.Save(small, meadow, sidecarMinCount);
        }
        AssetLoader.ClearCache();
        return root;
    }
}
