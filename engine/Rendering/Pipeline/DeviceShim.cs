// Stand-ins for the device side being built on the other branch; replaced by it when it lands.
namespace Engine.Rendering
{
    public enum RenderTextureFormat { RGBA8, RGBA16F }

    public sealed class RenderTexture : EngineObject
    {
        /// <summary>
        /// Zero means not created; Create fills it and Release sets it back to zero.
        /// </summary>
        int handle;

        public RenderTexture(int width, int height, RenderTextureFormat format = RenderTextureFormat.RGBA8)
        {
            if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size must be positive, got {width} x {height}.");
            Width = width;
            Height = height;
            Format = format;
        }

        public int Width { get; }
        public int Height { get; }
        public RenderTextureFormat Format { get; }
        public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
        public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;
        public bool IsCreated() => handle != 0;

        /// <summary>
        /// Takes a new number only while the handle is zero, so repeated calls keep the same one.
        /// </summary>
        public bool Create()
        {
            if (handle == 0) handle = ++shimHandles;
            return true;
        }

        public void ReadPixels(Span<Color32> destination) => destination.Clear();

        /// <summary>
        /// Size, format and sampling settings stay, so the next DeviceHandle read creates the
        /// texture again under a new number.
        /// </summary>
        public void Release() => handle = 0;

        /// <summary>
        /// Reading this creates the texture when needed, so RenderContext can bind one on which
        /// nobody called Create.
        /// </summary>
        internal int DeviceHandle
        {
            get
            {
                Create();
                return handle;
            }
        }

        /// <summary>
        /// Shared by all render textures and incremented before use: the first handle is 1048577,
        /// clear of the zero that means not created.
        /// </summary>
        static int shimHandles = 1 << 20;
    }

    internal static class DeviceShim
    {
        public static void SetTexture(Material material, string name, RenderTexture texture)
        {
            _ = material;
            _ = name;
            _ = texture;
        }

        extension(Camera camera)
        {
            public RenderTexture? TargetTexture => null;
            // Passed to RenderPipeline.RendererFor, index 0 picks the pipeline's first renderer.
            public int RendererIndex => 0;
        }
    }
}
