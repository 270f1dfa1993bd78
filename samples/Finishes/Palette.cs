/*
 * Creates the finishes once, when the class is first used, and shares them between the models that
 * name them. Plain ones have a single colour, and the rest take a pattern from Patterns or Prints
 * that is evaluated at points of the part. No field reads another, so their order is free, but a
 * change to one shows wherever it is used.
 */
using static Samples.Patterns;
using static Samples.Prints;

namespace Samples;

/// <summary>The apartment's materials.</summary>
internal static class Palette
{
    /// <summary>
    /// Plain sets Detail to zero, which marks a finish of one colour that needs no texels.
    /// </summary>
    public static readonly Finish Plaster = Finish.Plain(Sheen.Matt, 0xFAF4EA);
    public static readonly Finish CeilingPaint = Finish.Plain(Sheen.Matt, 0xFFFBF4);
    public static readonly Finish GreenPaint = Finish.Plain(Sheen.Matt, 0x4F7772);
    public static readonly Finish ClayPaint = Finish.Plain(Sheen.Matt, 0xCF9B80);
    public static readonly Finish Stucco = Finish.Plain(Sheen.Matt, 0xDDD8CE);

    public static readonly Finish WhiteLacquer = Finish.Plain(Sheen.Satin, 0xFAF8F4);
    public static readonly Finish SageLacquer = Finish.Plain(Sheen.Satin, 0x93A596);
    public static readonly Finish Charcoal = Finish.Plain(Sheen.Satin, 0x303335);
    public static readonly Finish Terracotta = Finish.Plain(Sheen.Satin, 0xBC7552);
    public static readonly Finish Stoneware = Finish.Plain(Sheen.Satin, 0xE6DFD2);
    public static readonly Finish Beech = Finish.Plain(Sheen.Satin, 0xCDA97B);
    public static readonly Finish Soil = Finish.Plain(Sheen.Satin, 0x3A2C22);
    public static readonly Finish Lemon = Finish.Plain(Sheen.Satin, 0xEBC03F);
    public static readonly Finish Porcelain = Finish.Plain(Sheen.Gloss, 0xFBFBF9);
    public static readonly Finish BlackGlass = Finish.Plain(Sheen.Gloss, 0x17191B);
    public static readonly Finish Brass = Finish.Plain(Sheen.Metal, 0xBE9A5E);
    public static readonly Finish Steel = Finish.Plain(Sheen.Metal, 0xCDD3D6);
    public static readonly Finish Pane = Finish.Plain(Sheen.Glass, 0xDCEBF0);
    public static readonly Finish LampShade = Finish.Plain(Sheen.Glow, 0xD9CDB8);

    public static readonly Finish Oak = Wood(0xDDBA8A, 0xB88C58);
    /// <summary>
    /// The copy keeps the pattern and changes only the texels to a metre. At 85, a joist as long as
    /// the living room, 7.6 m, needs 646 along its length.
    /// </summary>
    public static readonly Finish PaleOak = Wood(0xEAD2AE, 0xCDAA7C) with { Detail = 85 };
    public static readonly Finish Walnut = Wood(0xA06F48, 0x6C452B);
    /// <summary>
    /// Texels grow with the square of the detail: at 170, the living room's floor of 6.4 by 7.6 m
    /// needs 1088 by 1292.
    /// </summary>
    public static readonly Finish OakBoards = Boards(0xE6CBA4, 0xB88F62, 0.19f, 1.9f, detail: 170, jointDepth: 0.22f);
    public static readonly Finish Decking = Boards(0xAE9980, 0x85705A, 0.14f, 3.2f, detail: 60, jointDepth: 0.45f);

    public static readonly Finish FloorTiles = Tiles(0xBDB6AA, 0x8C867C, new Vector2(0.6f), 0.03f, detail: 110);
    public static readonly Finish WhiteTiles = Tiles(0xF3F0E9, 0xC9C4BA, new Vector2(0.2f, 0.1f), 0.015f, detail: 140);
    public static readonly Finish BlueTiles = Tiles(0x6F9CA3, 0xDDE0DA, new Vector2(0.1f, 0.3f), 0.07f, detail: 140);
    public static readonly Finish Quartz = Mottled(Sheen.Gloss, 0xF7F5F0, 0xDCD8D0, detail: 140);

    public static readonly Finish Oatmeal = Fabric(0xD9D0C2);
    public static readonly Finish Rust = Fabric(0xB9633F);
    public static readonly Finish Ochre = Fabric(0xD6A245);
    /// <summary>
    /// The same colour as Ochre; change both to keep them matched.
    /// </summary>
    public static readonly Finish OchreKnit = Ribbed(0xD6A245, ribs: 22);
    public static readonly Finish Moss = Fabric(0x66817A);
    public static readonly Finish Linen = Fabric(0xF1EDE5);
    public static readonly Finish Ticking = Striped(0xEEE8DC, 0x46535C, 0.05f);
    public static readonly Finish Wool = Rug(0xE9E2D5, 0x8A8378);
    public static readonly Finish Voile = Folded(0xF9F4EA, depth: 0.05f);

    /// <summary>
    /// Repeats the colours of WhiteLacquer and Charcoal, which do not carry over by themselves.
    /// </summary>
    public static readonly Finish ClockFace = Dial(0xFAF8F4, 0x303335);
    public static readonly Finish Print = Landscape(0xF3EADA, 0xD9824F, 0xDDBF94, 0xA5AE98, 0x60827C, 0x2F4749);

    public static readonly Finish HouseLeaves = Mottled(Sheen.Satin, 0x5F9148, 0x356236, detail: 60);
    /// <summary>
    /// The lawn measures 28 by 30 m, so even 20 texels to a metre come to 560 by 600. The detail of
    /// OakBoards would make that 4760 by 5100.
    /// </summary>
    public static readonly Finish Lawn = Mottled(Sheen.Matt, 0x84A055, 0x5A7C3E, detail: 20);
    /// <summary>
    /// One colour, but with the sheen of the leaves it is seen among.
    /// </summary>
    public static readonly Finish Bark = Finish.Plain(Sheen.Foliage, 0x5E5042);
    /// <summary>
    /// Clump darkens this pattern to 0.72 for the core of a tree or shrub, so a change here alters
    /// both the leaves and the shade behind them.
    /// </summary>
    public static readonly Finish Leaves = Mottled(Sheen.Foliage, 0x93B25C, 0x4C7A3E, detail: 20);
    public static readonly Finish DarkLeaves = Mottled(Sheen.Foliage, 0x628C4E, 0x335C39, detail: 20);
    public static readonly Finish Blossom = Mottled(Sheen.Foliage, 0xF6DADF, 0xCF8FA4, detail: 20);
}
