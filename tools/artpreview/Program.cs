/*
 * Reads the options, loads the character rig from the content folder, builds a list of animation
 * and time pairs, and renders them into one RGBA strip that is written as a PNG. Textures go
 * through a disk cache, so later runs can reuse painted pictures. The exit code is 0 on success, 1
 * when the art data is malformed and 2 for an unknown option or a missing --out.
 */
using Engine;
using Game.Art;

// Paints the dressed base character to a PNG strip (idle, blink and the middle of each pose) so art can be
// checked by eye without a window:
//   dotnet run --project tools/artpreview -- --out /tmp/character.png [--skins a,b] [--body #FFE0CC] [--scale 0.5]
string? output = null, content = null, skins = null, cache = null, frameList = null;
string body = "#FFE3D3";
float scale = 0.5f;
for (int i = 0; i < args.Length; i++)
{
    // Moves the loop's own index, so the value is consumed and not read as the next option. An
    // option in last place has no value and throws.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--out": output = Next(); break;
        case "--content": content = Next(); break;
        case "--skins": skins = Next(); break;
        case "--body": body = Next(); break;
        case "--scale": scale = float.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--cache": cache = Next(); break;
        case "--frames": frameList = Next(); break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}");
            return 2;
    }
}
if (output == null)
{
    Console.Error.WriteLine("usage: artpreview --out FILE.png [--skins a,b,c] [--frames setup,idle@1.95,wave@0.8] [--body #RRGGBB] [--scale S] [--content DIR] [--cache DIR]");
    return 2;
}
content ??= Path.Combine(AppContext.BaseDirectory, "content");
cache ??= Path.Combine(Path.GetTempPath(), "vr-artpreview-cache");
try
{
    var rig = CharacterRigData.Load(content);
    var textures = new ArtTextureCache(rig.art, cache, Path.Combine(content, "art", "override"), scale);
    var worn = (skins ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    var frames = new List<(string?, float)>();
    if (frameList != null)
    {
        // "setup,idle@1.95,wave@0.8"
        foreach (var f in frameList.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int at = f.IndexOf('@');
            frames.Add(f == "setup" ? (null, 0f) : at < 0 ? (f, 0f) : (f[..at], float.Parse(f[(at + 1)..], System.Globalization.CultureInfo.InvariantCulture)));
        }
    }
    else
    {
        frames.Add((null, 0));
        frames.Add((rig.idleAnimation, 1.95f));
        // Poses are sampled at 40% of their length, so a 2 s pose is drawn at 0.8 s; twirl has a
        // fixed time of 0.3 s.
        foreach (var pose in rig.poseAnimations)
            frames.Add((pose, pose == "twirl" ? 0.3f : rig.skeleton.FindAnimation(pose)!.duration * 0.4f));
    }
    var rgba = CharacterPreview.RenderStrip(rig, textures, worn, Color.FromHex(body), frames, scale, new Color32(250, 244, 250, 255), out int w, out int h);
    PngFile.Write(output, rgba, w, h);
    Console.WriteLine($"{output}: {w}x{h}, {textures.rasterisedCount} pictures painted, {textures.readFromDiskCount} from the cache");
    return 0;
}
catch (ArtFormatException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
