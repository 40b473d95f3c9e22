using BenchmarkDotNet.Attributes;
using Quorvane.Client.Social.Profile;
using StbImageWriteSharp;

namespace Quorvane.Bench;

/// <summary>
/// The avatar's way from a 4000 x 3000 JPEG file to the "editProfile" request text: load (decode, shrink to the
/// screen height), crop a centred square, scale to 128 x 128, PNG, Base64.
/// </summary>
[MemoryDiagnoser]
public class AvatarPipelineBenchmark
{
    private string _path = "";

    [GlobalSetup]
    public void Setup()
    {
        const int w = 4000, h = 3000;
        var px = new byte[w * h * 3];
        var random = new Random(5);
        for (var i = 0; i < px.Length; i += 3)
        {
            var x = i / 3 % w;
            var y = i / 3 / w;
            px[i] = (byte)(x * 255 / w);
            px[i + 1] = (byte)(y * 255 / h);
            px[i + 2] = (byte)random.Next(256);
        }
        _path = Path.Combine(Path.GetTempPath(), "qv-bench-photo.jpg");
        using var file = File.Create(_path);
        new ImageWriter().WriteJpg(px, w, h, ColorComponents.RedGreenBlue, file, 90);
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_path);

    [Benchmark]
    public int PhotoToRequestText()
    {
        var picture = PictureLoader.Load(_path, 1920)!;
        var side = Math.Min(picture.Width, picture.Height) * 4 / 5;
        var cropped = PictureLoader.Crop(picture, (picture.Width - side) / 2, (picture.Height - side) / 2, side, side);
        return AvatarEncoding.BuildRequestText(cropped, "Goalie").Length;
    }
}
