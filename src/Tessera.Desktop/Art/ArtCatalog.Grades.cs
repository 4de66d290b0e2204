/*
 * Builds round medals, each carrying a letter, as jobs that paint only when their delegate is run.
 * GradeJobs turns every table row into a job, and Medal paints that row from the rim inwards: rim,
 * face, letter, then highlights. The letter methods return shapes in the medal's own pixel
 * coordinates around (150, 150), so they depend on GradeSize staying 300.
 */
using Tessera.Game.Content;

namespace Tessera.Desktop.Art;

public static partial class ArtCatalog
{
    private const int GradeSize = 300;

    // Half the stroke of a grade letter.
    private const float LetterStroke = 15f;

    /// <summary>
    /// The grade medals: name, face colours (light, dark), rim colours (light, dark) and the letter,
    /// drawn as strokes about the medal's centre. Gold, silver and bronze, then two plainer ones.
    /// </summary>
    private static readonly (string Name, string FaceLight, string FaceDark, string RimLight, string RimDark, Func<Shape> Letter)[] Grades =
    [
        (SpriteNames.GradeS, "FFE27E", "F3AE24", "EDAA22", "A8650A", LetterS),
        (SpriteNames.GradeA, "D8DFE9", "8995AA", "B6C0CE", "5B6679", LetterA),
        (SpriteNames.GradeB, "F6C08A", "C7773A", "D08A4A", "7E4620", LetterB),
        (SpriteNames.GradeC, "A8D4F2", "4F8CC4", "5E98CC", "2C5786", LetterC),
        (SpriteNames.GradeD, "C9C2B8", "8E857A", "958B80", "5A524A", LetterD),
    ];

    /// <summary>
    /// The sequence is lazy as well: enumerating it creates the jobs, and a medal is painted when a
    /// job's delegate is called. Only the GradeS row gets sparkles.
    /// </summary>
    private static IEnumerable<PlayJob> GradeJobs() =>
        Grades.Select(g => new PlayJob(g.Name, () => Medal(g.Name == SpriteNames.GradeS, g.FaceLight, g.FaceDark, g.RimLight, g.RimDark, g.Letter)));

    private static RgbaImage Medal(bool sparkles, string faceLight, string faceDark, string rimLight, string rimDark, Func<Shape> letter)
    {
        const float c = GradeSize / 2f;
        // The empty ground carries the dark rim colour at alpha 0, so filtering at the medal's
        // edge blends towards that colour.
        var image = new RgbaImage(GradeSize, GradeSize, Rgba.Hex(rimDark).WithAlpha(0f));
        // The gradient spans 4 to 296, exactly the disc's top and bottom (150 ∓ 146). The face
        // below does the same with 26 and 274, so a changed radius needs new gradient ends.
        image.Fill(Shape.Circle(c, c, 146), Paint.Vertical(Rgba.Hex(rimLight), Rgba.Hex(rimDark), 4, 296));
        image.Fill(Shape.Ring(c, c, 145, 1.2f), Rgba.Hex(rimDark).Darken(0.3f).WithAlpha(0.6f));
        image.Fill(Shape.Circle(c, c, 124), Paint.Vertical(Rgba.Hex(faceLight), Rgba.Hex(faceDark), 26, 274));
        image.Fill(Shape.Ring(c, c, 110, 2.5f), Rgba.Hex(rimDark).WithAlpha(0.35f));

        // The letter raised like the coin's star: a dark lip below, a light one above.
        var mark = letter();
        image.Fill(mark.Translate(0, 5), Rgba.Hex(rimDark).WithAlpha(0.9f));
        image.Fill(mark.Translate(0, -2), Rgba.White.WithAlpha(0.7f));
        image.Fill(mark, Paint.Vertical(Rgba.White, Rgba.Hex(faceLight).Lighten(0.4f), 80, 220));

        image.Fill(Shape.Ellipse(96, 78, 40, 14).Rotate(-38, 96, 78), Rgba.White.WithAlpha(0.3f));
        if (sparkles)
        {
            image.Fill(Twinkle(232, 64, 22), Rgba.White);
            image.Fill(Twinkle(66, 230, 14), Rgba.White.WithAlpha(0.9f));
        }

        return image;
    }

    /// <summary>
    /// Two arcs joined by a short slanted stroke, point-symmetric about (150, 150). The upper arc
    /// ends at 110°, near (139, 148), and the lower begins at −70°, near (161, 152); the stroke
    /// bridges these two points.
    /// </summary>
    private static Shape LetterS() => Shape.Union(
        Shape.Arc(150, 118, 32, LetterStroke, 110, 345),
        Shape.Arc(150, 182, 32, LetterStroke, -70, 165),
        Shape.Capsule(138, 148, 162, 152, LetterStroke));

    /// <summary>
    /// At the crossbar's height the legs' centre lines are at x = 114 and 186, so its ends at 122
    /// and 178 lie inside their strokes.
    /// </summary>
    private static Shape LetterA() => Shape.Union(
        Shape.Polyline(LetterStroke, 96, 220, 150, 82, 204, 220),
        Shape.Capsule(122, 174, 178, 174, LetterStroke - 2f));

    /// <summary>
    /// The bowls end where the horizontal strokes do: the upper arc spans y = 84 to 148 and the
    /// lower 148 to 216. The lower bowl reaches 6 px further right.
    /// </summary>
    private static Shape LetterB() => Shape.Union(
        Shape.Capsule(112, 84, 112, 216, LetterStroke),
        Shape.Capsule(112, 84, 148, 84, LetterStroke),
        Shape.Arc(148, 116, 32, LetterStroke, -90, 90),
        Shape.Capsule(112, 148, 152, 148, LetterStroke),
        Shape.Arc(152, 182, 34, LetterStroke, -90, 90),
        Shape.Capsule(112, 216, 152, 216, LetterStroke));

    /// <summary>
    /// The arc runs from 48° round the left side to 312°, leaving a 96° opening on the right.
    /// </summary>
    private static Shape LetterC() => Shape.Arc(156, 150, 62, LetterStroke + 1f, 48, 312);

    /// <summary>
    /// The bowl's radius of 66 about y = 150 meets the two horizontal strokes at 84 and 216; these
    /// three values must change together.
    /// </summary>
    private static Shape LetterD() => Shape.Union(
        Shape.Capsule(108, 84, 108, 216, LetterStroke),
        Shape.Capsule(108, 84, 130, 84, LetterStroke),
        Shape.Arc(130, 150, 66, LetterStroke, -90, 90),
        Shape.Capsule(108, 216, 130, 216, LetterStroke));
}
