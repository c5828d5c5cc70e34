/*
 * Reads a multipart body held in memory one part at a time and sorts each part into fields or
 * files by whether it carries a file name. Both lists keep the order of the body, and repeated
 * names stay as separate entries.
 */
using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;

namespace Corvanth.Tools.WebStub;

/// <summary>Splits a multipart form body into its text fields and its files, in order.</summary>
internal static class MultipartForm
{
    /// <summary>
    /// A content type that does not parse or has no boundary gives two empty lists, not an
    /// exception.
    /// </summary>
    public static async Task<(List<KeyValuePair<string, string>> Fields, List<RecordedFile> Files)> ParseAsync(string contentType, byte[] body)
    {
        var fields = new List<KeyValuePair<string, string>>();
        var files = new List<RecordedFile>();
        if (!MediaTypeHeaderValue.TryParse(contentType, out MediaTypeHeaderValue? media)) return (fields, files);
        string boundary = HeaderUtilities.RemoveQuotes(media.Boundary).Value ?? "";
        if (boundary.Length == 0) return (fields, files);
        var reader = new MultipartReader(boundary, new MemoryStream(body));
        try
        {
            MultipartSection? section;
            while ((section = await reader.ReadNextSectionAsync().ConfigureAwait(false)) is not null)
            {
                if (!ContentDispositionHeaderValue.TryParse(section.ContentDisposition, out ContentDispositionHeaderValue? disposition)) continue;
                string name = HeaderUtilities.RemoveQuotes(disposition.Name).Value ?? "";
                using var content = new MemoryStream();
                // A part is listed only after it has been copied whole, so a body that breaks off
                // inside a part leaves that part out.
                await section.Body.CopyToAsync(content).ConfigureAwait(false);
                string fileName = HeaderUtilities.RemoveQuotes(disposition.FileName.HasValue ? disposition.FileName : disposition.FileNameStar).Value ?? "";
                // A part with an empty file name, such as filename="", becomes a text field. Text
                // is decoded as UTF-8 whatever charset the part declares, while file bytes stay as
                // sent.
                if (fileName.Length > 0) files.Add(new RecordedFile(name, fileName, section.ContentType, content.ToArray()));
                else fields.Add(new KeyValuePair<string, string>(name, Encoding.UTF8.GetString(content.ToArray())));
            }
        }
        catch (IOException)
        {
            // A damaged body records what was read before the damage.
        }
        return (fields, files);
    }
}
