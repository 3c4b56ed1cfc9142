/*
 * Draws a skeleton's skin, in its setup pose, into a sprite out of the same description's own part
 * sprites. Build makes one FigureSource per description and calls Draw for each "figure" shape;
 * Draw poses the skeleton, then works through its parts in order. For each part a PartPlacement
 * first gives the canvas box it covers, then a second one, shifted to a layer of that box, lets
 * DrawShape evaluate the part's shapes at canvas resolution instead of scaling finished pixels.
 * The palette, the sprite index and the skeletons, once built, are shared by the figures of that
 * description.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using tovask.Engine.Skeleton;

namespace tovask.Engine.Theme.Art;

public static partial class ArtBuilder
{
    /// <summary>Where a figure's part lies on a sprite's canvas: maps a canvas pixel back into the part sprite's own
    /// pixels (the part's centre, size and rotation in figure units, y up; the view's figure point at the canvas centre).</summary>
    private readonly struct PartPlacement
    {
        private readonly Vector2 _canvasCentre;
        private readonly Vector2 _viewCentre;
        private readonly float _pixelsPerUnit;
        private readonly Vector2 _partCentre;
        private readonly Vector2 _right;
        private readonly Vector2 _up;
        /// <summary>
        /// Figure units covered by one sprite pixel on each axis; ToSprite divides by it, so
        /// neither the part's size nor the sprite's may be zero.
        /// </summary>
        private readonly Vector2 _unitsPerSpritePixel;
        private readonly Vector2 _spriteSize;

        public PartPlacement(Vector2 canvasCentre, Vector2 viewCentre, float pixelsPerUnit, Vector2 partCentre, Vector2 partSize, float rotationDegrees,
            Vector2 spriteSize)
        {
            _canvasCentre = canvasCentre;
            _viewCentre = viewCentre;
            _pixelsPerUnit = pixelsPerUnit;
            _partCentre = partCentre;
            var r = rotationDegrees * MathF.PI / 180f;
            // The part's own x and y axes in figure space: at 90 degrees right is (0, 1) and up is
            // (-1, 0).
            _right = new Vector2(MathF.Cos(r), MathF.Sin(r));
            _up = new Vector2(-MathF.Sin(r), MathF.Cos(r));
            _unitsPerSpritePixel = partSize / spriteSize;
            _spriteSize = spriteSize;
            // A distance in sprite pixels is this many canvas pixels (the narrower axis, so edges never grow soft).
            DistanceScale = Math.Min(_unitsPerSpritePixel.X, _unitsPerSpritePixel.Y) * pixelsPerUnit;
        }

        /// <summary>
        /// DrawShape multiplies sprite-pixel distances by this, so edges and stroke widths are
        /// measured in canvas pixels.
        /// </summary>
        public float DistanceScale { get; }

        /// <summary>
        /// Undoes view, position, rotation and scale in turn, flipping y twice. With canvas centre
        /// (64, 64), 2 pixels per unit, view and part centre both (0, 50), a 40x40 sprite at 0.5
        /// units per pixel and a 90 degree turn, canvas (74, 64) is 5 units right of the part,
        /// local (0, -5), sprite pixel (20, 30).
        /// </summary>
        public Vector2 ToSprite(Vector2 canvas)
        {
            var figure = new Vector2(((canvas.X - _canvasCentre.X) / _pixelsPerUnit) + _viewCentre.X, ((_canvasCentre.Y - canvas.Y) / _pixelsPerUnit) + _viewCentre.Y);
            var d = figure - _partCentre;
            var local = new Vector2(Vector2.Dot(d, _right), Vector2.Dot(d, _up));
            return new Vector2((local.X / _unitsPerSpritePixel.X) + (_spriteSize.X / 2f), (_spriteSize.Y / 2f) - (local.Y / _unitsPerSpritePixel.Y));
        }

        /// <summary>
        /// The exact inverse of ToSprite; a change to one must be mirrored in the other, or shapes
        /// fall outside the boxes computed for them.
        /// </summary>
        public Vector2 ToCanvas(Vector2 sprite)
        {
            var local = new Vector2((sprite.X - (_spriteSize.X / 2f)) * _unitsPerSpritePixel.X, ((_spriteSize.Y / 2f) - sprite.Y) * _unitsPerSpritePixel.Y);
            var figure = _partCentre + (_right * local.X) + (_up * local.Y);
            return new Vector2(_canvasCentre.X + ((figure.X - _viewCentre.X) * _pixelsPerUnit), _canvasCentre.Y - ((figure.Y - _viewCentre.Y) * _pixelsPerUnit));
        }

        /// <summary>The canvas box around a box of the sprite's pixels.</summary>
        public RectangleF Around(RectangleF sprite)
        {
            // All four corners are mapped because rotation can make any of them the outermost.
            var corners = new[]
            {
                ToCanvas(new Vector2(sprite.X, sprite.Y)), ToCanvas(new Vector2(sprite.Right, sprite.Y)), ToCanvas(new Vector2(sprite.X, sprite.Bottom)),
                ToCanvas(new Vector2(sprite.Right, sprite.Bottom)),
            };
            float x0 = corners.Min(c => c.X), y0 = corners.Min(c => c.Y), x1 = corners.Max(c => c.X), y1 = corners.Max(c => c.Y);
            return new RectangleF(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>The skeletons and sprites of one description, for its "figure" shapes.</summary>
    private sealed class FigureSource
    {
        private readonly JObject _root;
        private readonly Dictionary<string, Color> _palette;
        private readonly Dictionary<string, JObject> _sprites = new(StringComparer.Ordinal);
        /// <summary>
        /// Built by the first Draw, so a description without figures never parses its skeletons.
        /// </summary>
        private List<SkeletonData>? _skeletons;

        public FigureSource(JObject root, Dictionary<string, Color> palette)
        {
            _root = root;
            _palette = palette;
            foreach (var s in root["sprites"] as JArray ?? new JArray())
            {
                if (s is JObject o && (string?)o["name"] is { } name)
                {
                    // A repeated name keeps the last sprite.
                    _sprites[name] = o;
                }
            }
        }

        public void Draw(PixelCanvas canvas, JObject shape, string sprite)
        {
            var skinName = (string?)shape["figure"] ?? throw new FormatException($"{sprite}: a figure names no skin");
            var skeletonName = (string?)shape["skeleton"] ?? "figure";
            _skeletons ??= SkeletonBuilder.Build(_root.ToString(Newtonsoft.Json.Formatting.None), _palette);
            var data = _skeletons.Find(k => k.Name == skeletonName) ?? throw new FormatException($"{sprite}: no skeleton \"{skeletonName}\"");
            var skeleton = new Skeleton.Skeleton(data);
            if (!skeleton.SetSkin(skinName))
            {
                throw new FormatException($"{sprite}: the skeleton \"{skeletonName}\" has no skin \"{skinName}\"");
            }

            skeleton.SetToSetupPose();
            var view = Numbers(shape["view"], sprite, 3);
            // The view's height alone sets the scale: 64 units on a 128 pixel canvas give 2 pixels
            // per unit, and the width shows whatever fits.
            var pixelsPerUnit = canvas.Height / view[2];
            var canvasCentre = new Vector2(canvas.Width / 2f, canvas.Height / 2f);
            var viewCentre = new Vector2(view[0], view[1]);
            float[]? clip = shape["clip"] is JArray ? Numbers(shape["clip"], sprite, 5) : null;
            foreach (var part in data.Parts)
            {
                // A part that has no look in this skin, or whose sprite is not in this
                // description, is left out without an error.
                if (skeleton.LookOf(part) is not { } look || !_sprites.TryGetValue(look.Sprite, out var partSprite))
                {
                    continue;
                }

                var bone = skeleton.Bones[part.Bone];
                var rad = bone.WorldRotation * MathF.PI / 180f;
                var off = part.Offset * bone.WorldScale;
                // The offset is in the bone's space, so it is scaled and then turned by the bone's
                // rotation alone; the part's own rotation only spins it about this centre.
                var centre = bone.WorldPosition + new Vector2((off.X * MathF.Cos(rad)) - (off.Y * MathF.Sin(rad)), (off.X * MathF.Sin(rad)) + (off.Y * MathF.Cos(rad)));
                var spriteSize = Numbers(partSprite["size"], look.Sprite, 2);
                var size = new Vector2(spriteSize[0], spriteSize[1]);
                var partSize = part.Size * bone.WorldScale;
                var rotation = bone.WorldRotation + part.Rotation;
                // Each part is drawn by itself (its holes cut only itself) on a layer as large as the box it covers, then
                // laid over the canvas in its tint.
                var around = new PartPlacement(canvasCentre, viewCentre, pixelsPerUnit, centre, partSize, rotation, size).Around(new RectangleF(0, 0, size.X, size.Y));
                // Two spare pixels around the box leave room for soft edges, and clamping keeps
                // the layer on the canvas: a box from 10.4 to 30.2 becomes 8 to 33, a layer 25
                // wide.
                int x0 = Math.Max(0, (int)MathF.Floor(around.X) - 2), y0 = Math.Max(0, (int)MathF.Floor(around.Y) - 2);
                int x1 = Math.Min(canvas.Width, (int)MathF.Ceiling(around.Right) + 2), y1 = Math.Min(canvas.Height, (int)MathF.Ceiling(around.Bottom) + 2);
                // The part lies wholly outside the view.
                if (x1 <= x0 || y1 <= y0)
                {
                    continue;
                }

                // Moving the canvas centre by the layer's corner makes layer pixel (0, 0) stand
                // for canvas pixel (x0, y0).
                var place = new PartPlacement(canvasCentre - new Vector2(x0, y0), viewCentre, pixelsPerUnit, centre, partSize, rotation, size);
                var layer = new PixelCanvas(x1 - x0, y1 - y0);
                foreach (var partShape in partSprite["shapes"] as JArray ?? new JArray())
                {
                    // DrawShape knows no "figure" shape, so a part sprite containing one throws
                    // instead of recursing.
                    DrawShape(layer, (JObject)partShape, _palette, look.Sprite, place);
                }

                canvas.Lay(layer, x0, y0, look.Tint, clip);
            }
        }
    }
}
