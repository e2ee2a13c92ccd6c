/*
 * Checks how ContentServer maps a request address to a file of a built test release. The theory
 * hands addresses straight to Resolve, without sending an HTTP request, and expects the
 * catalogue's path or null.
 */
using Velmora.Tools;

namespace Velmora.Engine.Tests.Content;

public sealed class ContentServerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each row, so a release is built per row and
    /// disposed after it.
    /// </summary>
    private readonly TestRelease release = TestRelease.Build();

    public void Dispose() => release.Dispose();

    /// <summary>
    /// A parent-folder path, plain or percent-encoded, must give the same null as a missing name.
    /// </summary>
    [Theory]
    [InlineData("/client_api/v1/buckets/test/release_by_badge/production/entry_by_path/content/?path=catalog.json", true)]
    [InlineData("/client_api/v1/buckets/test/release_by_badge/production/entry_by_path/content/?path=missing.json", false)]
    [InlineData("/client_api/v1/buckets/test/release_by_badge/production/entry_by_path/content/?path=../catalog.json", false)]
    [InlineData("/client_api/v1/buckets/test/release_by_badge/production/entry_by_path/content/?path=..%2F..%2Fcatalog.json", false)]
    [InlineData("/client_api/v1/buckets/test/release_by_badge/production/entry_by_path/content/", false)]
    [InlineData("/client_api/v1/buckets/test/release_by_badge/production/entry_by_path/content/catalog.json", false)]
    [InlineData("/elsewhere/?path=catalog.json", false)]
    public async Task The_server_answers_only_plain_file_names_of_the_delivery_route(string pathAndQuery, bool found)
    {
        await using var server = new ContentServer(release.Root);

        string? file = server.Resolve(new Uri(server.Origin + pathAndQuery));

        Assert.Equal(found ? release.PathOf(TestRelease.CatalogFile) : null, file);
    }
}
