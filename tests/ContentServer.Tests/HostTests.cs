/*
 * Checks that the host refuses to start with a content folder that does not exist, or with an
 * upload folder nested in the content folder.
 */
namespace Trailbook.ContentServer.Tests;

public sealed class HostTests
{
    [Fact]
    public async Task Refuses_a_missing_content_folder_and_an_upload_folder_inside_it()
    {
        var content = Directory.CreateTempSubdirectory("trailbook-host-").FullName;
        try
        {
            await Assert.ThrowsAsync<DirectoryNotFoundException>(() =>
                ContentServerHost.StartAsync(new ContentServerOptions { ContentFolder = Path.Combine(content, "missing") }));
            await Assert.ThrowsAsync<ArgumentException>(() =>
                ContentServerHost.StartAsync(new ContentServerOptions { ContentFolder = content, UploadFolder = Path.Combine(content, "uploads") }));
            // The refused starts must leave nothing behind: neither "missing" nor "uploads" may
            // have been created before the options were rejected.
            Assert.Empty(Directory.EnumerateFileSystemEntries(content));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
