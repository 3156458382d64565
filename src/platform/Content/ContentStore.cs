namespace Platform.Content;

/// <summary>Data assets loaded by resource path from the content folder (filled in below).</summary>
public sealed partial class ContentStore
{
}
