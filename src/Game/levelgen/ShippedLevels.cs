/*
 * Turns a level number into the board the game ships for it, by handing the level designer the
 * number, one fixed seed and that level's knobs. Generate is the way in: it asks Knobs for the
 * settings, and Knobs asks the designer for the level's shape, looks in the table kept for that
 * shape and falls back to the default knobs. The two tables are filled once and offered read-only,
 * so a level's settings depend on its number and shape alone. A retune is therefore an edit to the
 * right table, followed by regenerating the data.
 */
namespace BrickVolley.LevelGen;

/// <summary>
/// The levels the game ships: the seed and the per-level retunes that produced data/.
/// Regenerate with <c>dotnet run --project tools/LevelGen -- --out data</c>.
/// </summary>
public static class ShippedLevels
{
    /// <summary>
    /// Goes into the generation of every level, unlike a table entry, which touches one. The
    /// difficulties and variants below were settled for boards made with this seed, so a new value
    /// would put them all in doubt. To redraw a single level, give its entry another Variant
    /// instead, as level 199 does with Variant: 3, and leave the other levels alone.
    /// </summary>
    public const int Seed = 20251223;
    /// <summary>
    /// The last key of the climb table is also 200, and its keys run from 4 without a gap, so
    /// levels 1 to 3 are the ones it leaves to the default knobs. Neither Knobs nor Generate checks
    /// a number against this count: raising it to 201 without a new entry would give level 201 the
    /// default knobs, with no error to point at the missing retune.
    /// </summary>
    public const int Count = 200;

    /// <summary>
    /// Levels retuned after play (by hand or by the bot): an easier or harder number scale,
    /// another layout draw, a ball or two more. Levels not listed use <see cref="LevelKnobs.Default"/>.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, LevelKnobs> Tuning = new Dictionary<int, LevelKnobs>
    {
        // The first session's ramp: each level asks a little more than the last (docs/ramp.png, tools/ramp-curve).
        [4] = new(Difficulty: 0.34), [5] = new(Difficulty: 0.40), [6] = new(Difficulty: 0.51),
        [7] = new(Difficulty: 0.52), [8] = new(Difficulty: 0.80), [9] = new(Difficulty: 0.75),
        [10] = new(Difficulty: 0.56),
        [11] = new(Difficulty: 0.50), [12] = new(Difficulty: 0.72), [13] = new(Difficulty: 0.62),
        [14] = new(Difficulty: 0.46), [15] = new(Difficulty: 0.75), [16] = new(Difficulty: 0.58),
        [17] = new(Difficulty: 0.75), [18] = new(Difficulty: 0.44), [19] = new(Difficulty: 0.59),
        [20] = new(Difficulty: 0.50), [21] = new(Difficulty: 0.62), [22] = new(Difficulty: 0.85),
        [23] = new(Difficulty: 0.55), [24] = new(Difficulty: 0.74), [25] = new(Difficulty: 0.54),
        [26] = new(Difficulty: 0.55), [27] = new(Difficulty: 0.64), [28] = new(Difficulty: 0.53),
        [29] = new(Difficulty: 0.81), [30] = new(Difficulty: 0.50), [31] = new(Difficulty: 0.57),
        [32] = new(Difficulty: 0.51), [33] = new(Difficulty: 0.59), [34] = new(Difficulty: 0.53),
        [35] = new(Difficulty: 0.58), [36] = new(Difficulty: 0.51), [37] = new(Difficulty: 0.48),
        [38] = new(Difficulty: 0.67), [39] = new(Difficulty: 0.65), [40] = new(Difficulty: 0.69),
        [41] = new(Difficulty: 0.52), [42] = new(Difficulty: 0.76), [43] = new(Difficulty: 0.63),
        [44] = new(Difficulty: 0.62), [45] = new(Difficulty: 0.70), [46] = new(Difficulty: 0.46),
        [47] = new(Difficulty: 0.50), [48] = new(Difficulty: 0.43), [49] = new(Difficulty: 0.69),
        [50] = new(Difficulty: 0.54), [51] = new(Difficulty: 0.70), [52] = new(Difficulty: 0.45),
        [53] = new(Difficulty: 0.56), [54] = new(Difficulty: 0.66), [55] = new(Difficulty: 0.65),
        [56] = new(Difficulty: 0.64), [57] = new(Difficulty: 0.60), [58] = new(Difficulty: 0.58),
        [59] = new(Difficulty: 0.41), [60] = new(Difficulty: 0.48), [61] = new(Difficulty: 0.56),
        [62] = new(Difficulty: 0.49), [63] = new(Difficulty: 0.63), [64] = new(Difficulty: 0.41),
        [65] = new(Difficulty: 0.62), [66] = new(Difficulty: 0.41), [67] = new(Difficulty: 0.43),
        [68] = new(Difficulty: 0.61), [69] = new(Difficulty: 0.55), [70] = new(Difficulty: 0.47),
        [71] = new(Difficulty: 0.53), [72] = new(Difficulty: 0.43), [73] = new(Difficulty: 0.45),
        [74] = new(Difficulty: 0.47), [75] = new(Difficulty: 0.58), [76] = new(Difficulty: 0.45),
        [77] = new(Difficulty: 0.49), [78] = new(Difficulty: 0.63), [79] = new(Difficulty: 0.61),
        [80] = new(Difficulty: 0.40), [81] = new(Difficulty: 0.46), [82] = new(Difficulty: 0.42),
        [83] = new(Difficulty: 0.55), [84] = new(Difficulty: 0.53), [85] = new(Difficulty: 0.62),
        [86] = new(Difficulty: 0.40), [87] = new(Difficulty: 0.39), [88] = new(Difficulty: 0.45),
        [89] = new(Difficulty: 0.57), [90] = new(Difficulty: 0.44), [91] = new(Difficulty: 0.52),
        [92] = new(Difficulty: 0.40), [93] = new(Difficulty: 0.46), [94] = new(Difficulty: 0.42),
        [95] = new(Difficulty: 0.39), [96] = new(Difficulty: 0.50), [97] = new(Difficulty: 0.47),
        [98] = new(Difficulty: 0.61), [99] = new(Difficulty: 0.39), [100] = new(Difficulty: 0.41),
        [101] = new(Difficulty: 0.52), [102] = new(Difficulty: 0.44), [103] = new(Difficulty: 0.47),
        [104] = new(Difficulty: 0.59), [105] = new(Difficulty: 0.50), [106] = new(Difficulty: 0.62),
        [107] = new(Difficulty: 0.49), [108] = new(Difficulty: 0.62), [109] = new(Difficulty: 0.61),
        [110] = new(Difficulty: 0.48), [111] = new(Difficulty: 0.58), [112] = new(Difficulty: 0.45),
        [113] = new(Difficulty: 0.48), [114] = new(Difficulty: 0.63), [115] = new(Difficulty: 0.50),
        [116] = new(Difficulty: 0.41), [117] = new(Difficulty: 0.52), [118] = new(Difficulty: 0.41),
        [119] = new(Difficulty: 0.56), [120] = new(Difficulty: 0.48), [121] = new(Difficulty: 0.53),
        [122] = new(Difficulty: 0.51), [123] = new(Difficulty: 0.57), [124] = new(Difficulty: 0.62),
        [125] = new(Difficulty: 0.55), [126] = new(Difficulty: 0.42), [127] = new(Difficulty: 0.61),
        [128] = new(Difficulty: 0.53), [129] = new(Difficulty: 0.55), [130] = new(Difficulty: 0.42),
        [131] = new(Difficulty: 0.40), [132] = new(Difficulty: 0.56), [133] = new(Difficulty: 0.44),
        [134] = new(Difficulty: 0.52), [135] = new(Difficulty: 0.48), [136] = new(Difficulty: 0.49),
        [137] = new(Difficulty: 0.40), [138] = new(Difficulty: 0.47), [139] = new(Difficulty: 0.41),
        [140] = new(Difficulty: 0.61), [141] = new(Difficulty: 0.64), [142] = new(Difficulty: 0.63),
        [143] = new(Difficulty: 0.55), [144] = new(Difficulty: 0.51), [145] = new(Difficulty: 0.62),
        [146] = new(Difficulty: 0.61), [147] = new(Difficulty: 0.47), [148] = new(Difficulty: 0.53),
        [149] = new(Difficulty: 0.55), [150] = new(Difficulty: 0.40), [151] = new(Difficulty: 0.41),
        [152] = new(Difficulty: 0.56), [153] = new(Difficulty: 0.45), [154] = new(Difficulty: 0.63),
        [155] = new(Difficulty: 0.43), [156] = new(Difficulty: 0.53), [157] = new(Difficulty: 0.53),
        [158] = new(Difficulty: 0.62), [159] = new(Difficulty: 0.46), [160] = new(Difficulty: 0.44),
        [161] = new(Difficulty: 0.62), [162] = new(Difficulty: 0.48), [163] = new(Difficulty: 0.56),
        [164] = new(Difficulty: 0.63), [165] = new(Difficulty: 0.62), [166] = new(Difficulty: 0.61),
        [167] = new(Difficulty: 0.48), [168] = new(Difficulty: 0.46), [169] = new(Difficulty: 0.63, Variant: 1),
        [170] = new(Difficulty: 0.46), [171] = new(Difficulty: 0.63), [172] = new(Difficulty: 0.56),
        [173] = new(Difficulty: 0.55), [174] = new(Difficulty: 0.62), [175] = new(Difficulty: 0.62),
        [176] = new(Difficulty: 0.52), [177] = new(Difficulty: 0.63), [178] = new(Difficulty: 0.62),
        [179] = new(Difficulty: 0.49), [180] = new(Difficulty: 0.63, Variant: 1), [181] = new(Difficulty: 0.43),
        [182] = new(Difficulty: 0.53), [183] = new(Difficulty: 0.43), [184] = new(Difficulty: 0.41),
        [185] = new(Difficulty: 0.56), [186] = new(Difficulty: 0.59, Variant: 1), [187] = new(Difficulty: 0.47),
        [188] = new(Difficulty: 0.57), [189] = new(Difficulty: 0.63), [190] = new(Difficulty: 0.47),
        [191] = new(Difficulty: 0.62), [192] = new(Difficulty: 0.47), [193] = new(Difficulty: 0.62, Variant: 1),
        [194] = new(Difficulty: 0.63), [195] = new(Difficulty: 0.52), [196] = new(Difficulty: 0.62),
        [197] = new(Difficulty: 0.55), [198] = new(Difficulty: 0.49), [199] = new(Difficulty: 0.62, Variant: 3),
        [200] = new(Difficulty: 0.48),
    };

    /// <summary>Retunes of the short levels (<see cref="LevelDesigner.Shape"/>), kept apart: they were made after the climb's.</summary>
    public static readonly IReadOnlyDictionary<int, LevelKnobs> ShortTuning = new Dictionary<int, LevelKnobs>
    {
        [88] = new(Difficulty: 0.8), [89] = new(Difficulty: 0.8),
    };

    /// <summary>
    /// The shape picks one table, and the other is not consulted even when the chosen one has no
    /// entry. Levels 88 and 89 stand in both: for level 88 the result is 0.45 if its shape is Climb
    /// and 0.8 if it is anything else. Level 90 has only a climb entry, 0.44, so with another shape
    /// it would get the default knobs, not 0.44. When a level changes shape, its retune has to be
    /// entered in the other table to keep working. A missing key gives null, which the last step
    /// turns into the default, so the result is never null.
    /// </summary>
    public static LevelKnobs Knobs(int level) =>
        (LevelDesigner.ShapeOf(level) == LevelDesigner.Shape.Climb ? Tuning : ShortTuning).GetValueOrDefault(level) ?? LevelKnobs.Default;

    /// <summary>
    /// Take a shipped board from here rather than from the designer directly, so that the seed and
    /// the retune cannot be forgotten. For level 199 with the Climb shape this passes 199, 20251223
    /// and knobs of difficulty 0.62 and variant 3. No board is kept here: each call runs the
    /// designer again, so a caller that needs a level repeatedly should hold on to the result.
    /// </summary>
    public static Level Generate(int level) => LevelDesigner.Generate(level, Seed, Knobs(level));
}
