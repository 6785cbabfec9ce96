namespace Pelmaviston.Runtime
{
    public enum FilterMode { Point, Bilinear }

    public partial class Texture
    {
        /// <summary>How the GPU samples the texture when it is scaled.</summary>
        public FilterMode filterMode = FilterMode.Bilinear;

        /// <summary>Set by the window backend when it uploads; headless runs never touch it.</summary>
        internal object nativeHandle;
        /// <summary>Bumped by <see cref="Apply"/> so the backend uploads the pixels again.</summary>
        internal int version;
        internal int uploadedVersion = -1;

        public static Texture FromBitmap(Bitmap bitmap, string name = null) => new(bitmap, name);

        /// <summary>From PNG or JPEG bytes.</summary>
        public static Texture FromBytes(byte[] bytes, string name = null) => new(Bitmap.Decode(bytes), name);

        public static Texture Load(string file) => new(Bitmap.Load(file), System.IO.Path.GetFileNameWithoutExtension(file));

        /// <summary>Replaces the pixels with decoded PNG/JPEG bytes; false (texture unchanged) when they do not decode.</summary>
        public bool LoadImage(byte[] bytes)
        {
            Bitmap b;
            try { b = Bitmap.Decode(bytes); }
            catch (InvalidDataException) { return false; }
            catch (ArgumentException) { return false; }
            SetPixels(b);
            return true;
        }

        /// <summary>Replaces the picture; the window uploads it again before the next frame is drawn.</summary>
        public void SetPixels(Bitmap bitmap)
        {
            ArgumentNullException.ThrowIfNull(bitmap);
            Source = bitmap;
            Width = bitmap.Width;
            Height = bitmap.Height;
            Apply();
        }

        /// <summary>Marks the source pixels as changed (after drawing into <see cref="Source"/>).</summary>
        public void Apply() => version++;

        /// <summary>PNG of the texture's pixels; an empty texture encodes as transparent.</summary>
        public byte[] EncodeToPNG() => (Source ?? new Bitmap(Width, Height)).EncodePng();

        internal bool NeedsUpload => uploadedVersion != version;
    }
}
