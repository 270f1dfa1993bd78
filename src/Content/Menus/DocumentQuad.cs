using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;
using Mirendo.SharedUI;
using Runtime;
using Runtime.SpatialUI;

namespace Content;

/// <summary>The parts that every document in space is made of.</summary>
public static class DocumentQuad
{
    /// <summary>
    /// How many points of a panel span a metre when it is a metre away, so that in a window of the default size a
    /// point covers a pixel. Divide it by the distance at which the document is read.
    /// </summary>
    public const float PointsPerMetreAtOneMetre = 600;

    // A quad never lines up with the pixels of the screen. From twice the texels, its text stays sharp all the same.
    private const float TexelsPerPoint = 2;

    // In metres. Left standing for a longer step towards it, the menu would outgrow the window.
    private const float FollowedStep = 0.35f;

    /// <summary>Adds a themed document, and a quad for it that shows through walls.</summary>
    /// <param name="size">In points; null where the document sizes its texture and quad itself.</param>
    /// <param name="distance">From where it is read, in metres.</param>
    /// <param name="pivot">The point of the panel at the object's origin, in points; its middle by default.</param>
    public static Document AddDocument(
        this SceneObject root,
        string markup,
        Vector2? size,
        float distance,
        Vector2? pivot = null,
        int queue = RenderQueue.Overlay)
    {
        root.Layer = Layers.UI;
        root.Transform.LocalScale = new Vector3((size ?? Vector2.One) * distance / PointsPerMetreAtOneMetre, 1);
        root.Add<MeshFilter>();
        var material = new Material(Shader.Panel, Keywords.OnTop) { Queue = queue };
        root.Add(new MeshRenderer { Material = material, CastsShadows = false });
        root.Add<MeshCollider>();

        var share = pivot / size ?? new Vector2(0.5f);
        root.Add(new DocumentSurface { Pivot = share with { Y = 1 - share.Y } });
        return root.Add(new Document
        {
            Markup = MarkupTemplate.Load(markup),
            Theme = Theme.Sheet,
            Size = size,
            Scale = TexelsPerPoint,
        });
    }

    /// <summary>Makes the document follow the head, and appear straight ahead whenever it is shown.</summary>
    /// <param name="rise">How far above the eyes its origin floats, in points.</param>
    public static void FollowHead(this DocumentInteractable document, float distance, float rise = 0)
    {
        var offset = Vector3.Up * (rise * distance / PointsPerMetreAtOneMetre);
        var finder = new HeadFinder { Distance = distance, DistanceThreshold = FollowedStep, OffsetPosition = offset };
        document.Shown += document.SceneObject.Add(finder).JumpAhead;
    }
}
