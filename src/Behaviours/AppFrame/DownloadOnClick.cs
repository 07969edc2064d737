using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;

namespace Trailbook.AppFrame;

/// <summary>Holds the menu's selection state in static fields, so it outlives every scene load.</summary>
public sealed class DownloadOnClick : Behaviour
{
    public static bool grouped;
    public static SceneObject? contentObj;
    public static SceneObject? threeDObj;
    public static int noOfPairs;
    public static int noOfItems;
    public static int noOfParts;
    public static string product = "";
    public static List<string> s_DOCcontentType = new();
    public static List<MultiTextures> textureData = new();
    public static bool isProcessing;
    public static string path = "";
    public static bool premium;
    public static int clickedButton;

    /// <summary>One product's textures.</summary>
    public sealed class MultiTextures
    {
        public List<Texture> textures = new();
    }

    /// <summary>Back to the state of a fresh process; for tests.</summary>
    public static void ResetSelection()
    {
        grouped = false;
        contentObj = null;
        threeDObj = null;
        noOfPairs = 0;
        noOfItems = 0;
        noOfParts = 0;
        product = "";
        s_DOCcontentType = new List<string>();
        textureData = new List<MultiTextures>();
        isProcessing = false;
        path = "";
        premium = false;
        clickedButton = 0;
    }
}
