using Brimo.Runtime.Rendering;

namespace Brimo.Runtime.UI;

/// <summary>A picture on a canvas, filling its <see cref="UIRect"/>.</summary>
public sealed class UIImage : UIGraphic, IPictured
{
    private string _picture = BuiltInPictures.White;
    internal int PictureId = -1;
    internal int ResolvedVersion = -1;

    [PictureName]
    public string Picture
    {
        get => _picture;
        set
        {
            if (_picture == value) return;
            _picture = value ?? "";
            ResolvedVersion = -1;
        }
    }

    public ImageType Type { get; set; }

    /// <summary>Keeps the picture's proportions inside the rectangle (simple images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Scales the nine-slice border (1: the picture's border in reference pixels).</summary>
    public float BorderScale { get; set; } = 1f;
}
