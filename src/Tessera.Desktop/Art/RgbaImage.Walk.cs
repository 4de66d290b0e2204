using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessera.Desktop.Art;

public sealed partial class RgbaImage
{
    /// <summary>What one drawing operation does with the pixels a walk reports.</summary>
    private interface IPixelVisitor
    {
        /// <summary>Whether pixels beyond the outside limit need a visit (a mask clears them).</summary>
        bool VisitsOutside { get; }

        /// <summary>A pixel near the edge, with its distance.</summary>
        void Edge(float x, float y, int index, float distance);

        /// <summary>The pixels [x0, x1) of one row, all deeper inside than the inside limit.</summary>
        void DeepRun(float y, int row, int x0, int x1);

        /// <summary>A pixel farther outside than the outside limit.</summary>
        void Outside(int index);
    }

    /// <summary>
    /// Walks the rows of a rectangle and sorts its pixels into edge, deep and outside. PERF: a
    /// distance changes by at most one per pixel, so a pixel at distance d past a limit vouches for
    /// the next d − limit pixels of its row too, and the shape is asked only about a few pixels per
    /// row. Each visitor is a struct, so every operation gets its own compiled loop.
    /// </summary>
    [MethodImpl(Hot.Loop)]
    private void Walk<TVisitor>(Shape shape, (int X0, int Y0, int X1, int Y1) area, float outsideFrom, float insideFrom, ref TVisitor visitor)
        where TVisitor : struct, IPixelVisitor
    {
        for (int y = area.Y0; y < area.Y1; y++)
        {
            float py = y + 0.5f;
            int row = y * Width * 4;
            int x = area.X0;
            while (x < area.X1)
            {
                float d = shape.Distance(x + 0.5f, py);
                if (d >= outsideFrom)
                {
                    int end = Math.Min(area.X1, x + 1 + (int)(d - outsideFrom));
                    if (visitor.VisitsOutside)
                    {
                        for (int k = x; k < end; k++)
                        {
                            visitor.Outside(row + (k * 4));
                        }
                    }

                    x = end;
                }
                else if (d <= -insideFrom)
                {
                    int end = Math.Min(area.X1, x + 1 + (int)(-d - insideFrom));
                    visitor.DeepRun(py, row, x, end);
                    x = end;
                }
                else
                {
                    visitor.Edge(x + 0.5f, py, row + (x * 4), d);
                    x++;
                }
            }
        }
    }

    private readonly struct PaintVisitor : IPixelVisitor
    {
        private readonly RgbaImage _image;
        private readonly Paint _paint;
        private readonly float _opacity;
        private readonly Rgba _solid;
        private readonly bool _opaqueSolid;
        private readonly uint _packed;

        public PaintVisitor(RgbaImage image, Paint paint, float opacity)
        {
            _image = image;
            _paint = paint;
            _opacity = opacity;
            _solid = paint.At(0f, 0f);
            _opaqueSolid = paint.IsSolid && _solid.A * opacity >= 1f;
            _packed = Pack(_solid);
        }

        public bool VisitsOutside => false;

        [MethodImpl(Hot.Step)]
        public void Edge(float x, float y, int index, float distance)
        {
            var c = _paint.IsSolid ? _solid : _paint.At(x, y);
            _image.Over(index, c, c.A * Coverage(distance) * _opacity);
        }

        [MethodImpl(Hot.Step)]
        public void DeepRun(float y, int row, int x0, int x1)
        {
            if (_opaqueSolid)
            {
                // PERF: the common case, a plain opaque colour, is a straight memory fill.
                MemoryMarshal.Cast<byte, uint>(_image.Pixels.AsSpan(row + (x0 * 4), (x1 - x0) * 4)).Fill(_packed);
                return;
            }

            for (int x = x0; x < x1; x++)
            {
                var c = _paint.IsSolid ? _solid : _paint.At(x + 0.5f, y);
                _image.Over(row + (x * 4), c, c.A * _opacity);
            }
        }

        [MethodImpl(Hot.Step)]
        public void Outside(int index)
        {
        }
    }

    private readonly struct ShaderVisitor(RgbaImage image, PixelShader shader, float depth) : IPixelVisitor
    {
        public bool VisitsOutside => false;

        [MethodImpl(Hot.Step)]
        public void Edge(float x, float y, int index, float distance)
        {
            var c = shader(x, y, distance);
            image.Over(index, c, c.A * Coverage(distance));
        }

        [MethodImpl(Hot.Step)]
        public void DeepRun(float y, int row, int x0, int x1)
        {
            for (int x = x0; x < x1; x++)
            {
                var c = shader(x + 0.5f, y, -depth);
                image.Over(row + (x * 4), c, c.A);
            }
        }

        [MethodImpl(Hot.Step)]
        public void Outside(int index)
        {
        }
    }

    private readonly struct ShadowVisitor(RgbaImage image, Rgba colour, float scale) : IPixelVisitor
    {
        public bool VisitsOutside => false;

        [MethodImpl(Hot.Step)]
        public void Edge(float x, float y, int index, float distance) =>
            image.Over(index, colour, colour.A * 0.5f * Erfc(distance * scale));

        [MethodImpl(Hot.Step)]
        public void DeepRun(float y, int row, int x0, int x1)
        {
            for (int x = x0; x < x1; x++)
            {
                image.Over(row + (x * 4), colour, colour.A);
            }
        }

        [MethodImpl(Hot.Step)]
        public void Outside(int index)
        {
        }
    }

    private readonly struct EraseVisitor(RgbaImage image) : IPixelVisitor
    {
        public bool VisitsOutside => false;

        [MethodImpl(Hot.Step)]
        public void Edge(float x, float y, int index, float distance) =>
            image.Pixels[index + 3] = ToByte(image.Pixels[index + 3] / 255f * (1f - Coverage(distance)));

        [MethodImpl(Hot.Step)]
        public void DeepRun(float y, int row, int x0, int x1)
        {
            for (int x = x0; x < x1; x++)
            {
                image.Pixels[row + (x * 4) + 3] = 0;
            }
        }

        [MethodImpl(Hot.Step)]
        public void Outside(int index)
        {
        }
    }

    private readonly struct MaskVisitor(RgbaImage image) : IPixelVisitor
    {
        public bool VisitsOutside => true;

        [MethodImpl(Hot.Step)]
        public void Edge(float x, float y, int index, float distance) =>
            image.Pixels[index + 3] = ToByte(image.Pixels[index + 3] / 255f * Coverage(distance));

        [MethodImpl(Hot.Step)]
        public void DeepRun(float y, int row, int x0, int x1)
        {
        }

        [MethodImpl(Hot.Step)]
        public void Outside(int index) => image.Pixels[index + 3] = 0;
    }
}
