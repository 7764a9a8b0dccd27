namespace ArtGen;

/// Bundles the DejaVu faces the game renders its text with, plus their licence.
static class Fonts
{
    const string LicenceSource = "/usr/share/doc/fonts-dejavu-core/copyright";

    public static void Copy(string root)
    {
        var dir = Path.Combine(root, "fonts");
        Directory.CreateDirectory(dir);
        File.Copy(Gfx.RegularFontPath, Path.Combine(dir, "DejaVuSans.ttf"), overwrite: true);
        File.Copy(Gfx.BoldFontPath, Path.Combine(dir, "DejaVuSans-Bold.ttf"), overwrite: true);

        // Keep only the font licence stanza; the packaging stanza covers files we don't ship.
        if (!File.Exists(LicenceSource))
        {
            Console.Error.WriteLine($"warning: {LicenceSource} missing; fonts/LICENSE left as is");
            return;
        }
        var lines = File.ReadAllLines(LicenceSource);
        var kept = new List<string>();
        bool started = false;
        foreach (var line in lines)
        {
            if (line.StartsWith("Format:")) continue;
            if (line.StartsWith("Files: debian/")) break;
            // Blank lines are dropped only until the first kept line, so paragraph breaks inside
            // the licence survive. Trailing blanks are trimmed after the loop, which lets the
            // joined text end in exactly one newline.
            if (!started && line.Length == 0) continue;
            started = true;
            kept.Add(line);
        }
        while (kept.Count > 0 && kept[^1].Length == 0) kept.RemoveAt(kept.Count - 1);
        File.WriteAllText(Path.Combine(dir, "LICENSE"),
            "DejaVuSans.ttf and DejaVuSans-Bold.ttf are DejaVu fonts, distributed under\n" +
            "the Bitstream Vera licence below (DejaVu changes are in the public domain).\n\n" +
            string.Join("\n", kept) + "\n");
    }
}
