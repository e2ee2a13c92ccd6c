namespace Velmora.Engine.Content;

/// <summary>The ids of the providers that turn locations into resources.</summary>
public static class ContentProviders
{
    /// <summary>A catalogue file (JSON) read from an address, yielding <see cref="ContentCatalogData"/>.</summary>
    public const string Catalog = "Velmora.Content.Catalog";

    /// <summary>A text file read from an address, yielding a string (a catalogue's hash file).</summary>
    public const string Text = "Velmora.Content.Text";

    /// <summary>A bundle downloaded into the on-device cache; its locations carry (and yield) its <see cref="BundleInfo"/>.</summary>
    public const string Bundle = "Velmora.Content.Bundle";

    public const string Template = "Velmora.Content.Template";

    public const string Scene = "Velmora.Content.Scene";

    /// <summary>A plain data asset of a registered type.</summary>
    public const string Data = "Velmora.Content.Data";

    /// <summary>A template registered in code.</summary>
    public const string Code = "Velmora.Content.Code";
}
