namespace Velmora.Game;

/// <summary>
/// The set-up of one character model as the athlete's look stores it (<c>AppearanceData.Body_JSON</c>):
/// chosen part indices, body shapes, face shapes, expression and size, and four colours. The
/// drawing side reads it back by member name; members it does not find keep their defaults.
/// </summary>
public class CharacterSetup
{
    // Chosen element of each body part.
    public int Hair = 1;
    public int Hat;
    public int TShirt;
    public int Pants;
    public int Shoes;
    public int Beard;
    public int Accessory;

    // Body shapes, 0..100 (fat 0..30 for athletes).
    public float Fat;
    public float Muscles;
    public float Slimness;
    public float Thin;
    public float BreastSize;

    // Face shapes, 0..100.
    public float Neck_Width;
    public float Ear_Size;
    public float Ear_Angle;
    public float Jaw_Width;
    public float Jaw_Shift;
    public float Jaw_Offset;
    public float Cheek_Size;
    public float Chin_Offset;
    public float Eye_Width;
    public float Eye_Form;
    public float Eye_InnerCorner;
    public float Eye_Corner;
    public float Eye_Rotation;
    public float Eye_Offset;
    public float Eye_ScaleX;
    public float Eye_ScaleY;
    public float Eye_Size;
    public float Eye_Close;
    public float Eye_Height;
    public float Brow_Height;
    public float Brow_Shape;
    public float Brow_Thickness;
    public float Brow_Length;
    public float Nose_Length;
    public float Nose_Size;
    public float Nose_Angle;
    public float Nose_Offset;
    public float Nose_Bridge;
    public float Nose_Hump;
    public float Mouth_Offset;
    public float Mouth_Width;
    public float Mouth_Size;
    public float Mouth_Open;
    public float Mouth_Bulging;
    public float LipsCorners_Offset;
    public float Face_Form;
    public float Chin_Width;
    public float Chin_Form;
    public float Head_Offset;

    /// <summary>Height offset from the model's own height, in metres.</summary>
    public float Height;
    public float Smile;
    public float Sadness;
    public float Surprise;
    public float Thoughtful;
    public float Angry;
    public float HeadSize;

    public SetupColor SkinColor = new(224f / 255f, 172f / 255f, 105f / 255f, 1f);
    public SetupColor EyeColor = new(0.35f, 0.22f, 0.12f, 1f);
    public SetupColor HairColor = new(0.12f, 0.09f, 0.07f, 1f);
    public SetupColor UnderpantsColor = new(1f, 1f, 1f, 1f);

    /// <summary>A colour of the set-up, each channel 0..1.</summary>
    public class SetupColor
    {
        public float r = 1f;
        public float g = 1f;
        public float b = 1f;
        public float a = 1f;

        public SetupColor()
        {
        }

        public SetupColor(float r, float g, float b, float a)
        {
            this.r = r;
            this.g = g;
            this.b = b;
            this.a = a;
        }
    }
}
