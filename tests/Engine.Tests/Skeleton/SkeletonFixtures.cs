using System.Runtime.CompilerServices;
using Engine.Skeleton;

namespace Engine.Tests.Skeleton;

/// <summary>Finds the JSON fixtures beside the test sources, so they need no copy step in the project.</summary>
internal static class SkeletonFixtures
{
    static string Folder([CallerFilePath] string here = "") =>
        System.IO.Path.GetFullPath(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(here)!, "..", "Fixtures", "skeleton"));

    public static string PathOf(string name) => System.IO.Path.Combine(Folder(), name);

    public static SkeletonData LoadRig() => SkeletonJson.ReadFile(PathOf("rig.json"));

    public static Engine.Skeleton.Skeleton NewRig() => new(LoadRig());
}
