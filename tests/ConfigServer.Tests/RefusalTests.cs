/*
 * Sends faulty requests to the fixture's config server and checks how each is turned away. Faults
 * in the fields of a form are answered with status 200 and a sentence, which must match exactly
 * and must also be caught by the error-word check the game uses. A wrong content type is answered
 * in the same way. Forms that are too large and requests that are not posts get a plain HTTP error
 * status instead, so those tests compare only the status.
 */
using VarnelInteractive.Shared;
using static ConfigServer.Tests.ServerFixture;

namespace ConfigServer.Tests;

/// <summary>What the server refuses, and that every refusal is a sentence the game's answer-error test catches.</summary>
public class RefusalTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The right signature for project 1, which rows spoil by adding to it. Sig + "x" is readable
    /// but wrong and gives "Signature mismatch", while Sig + "%0A" ends in a line feed once decoded
    /// and gives "Invalid Signature".
    /// </summary>
    const string Sig = AlphaSignature;

    /// <summary>
    /// Close cases get different sentences. ProjectId=-1 is a whole number, so it fails as an
    /// unknown project, while 99999999999 is beyond a 32-bit integer and fails as a number. An
    /// empty Signature is a mismatch, but an absent one is a missing field. Platform is matched by
    /// exact name, so neither "google" nor "0" passes. Count=65 comes without any numbered field
    /// and still gives "Invalid Count", so the range of Count is checked before the fields it
    /// announces are looked for.
    /// </summary>
    public static TheoryData<ConfigRequestKind, string, string> Refusals => new()
    {
        // request, form body, sentence
        { ConfigRequestKind.Project, "ProjectId=1&Signature=wrong&Version=1&Platform=Google", "Signature mismatch" },
        { ConfigRequestKind.Placements, "ProjectId=1&Signature=" + BetaSignature + "&Platform=Google", "Signature mismatch" },
        { ConfigRequestKind.NetworkData, "ProjectId=1&Signature=&Platform=Google&Brand=Zanthe", "Signature mismatch" },
        { ConfigRequestKind.CrossPromoProjects, "ProjectId=1&Signature=" + Sig + "x&Platform=Google&Brand=Zanthe&Category=Casual", "Signature mismatch" },
        { ConfigRequestKind.CrossPromoFiles, "ProjectId1=2&Signature=nobody&Platform=Google&Count=1", "Signature mismatch" },
        { ConfigRequestKind.Project, "ProjectId=999&Signature=" + Sig + "&Version=1&Platform=Google", "Sorry, there is no project with the ID 999" },
        { ConfigRequestKind.Placements, "ProjectId=-1&Signature=" + Sig + "&Platform=Google", "Sorry, there is no project with the ID -1" },
        { ConfigRequestKind.CrossPromoFiles, "ProjectId1=2&ProjectId2=77&Signature=" + Sig + "&Platform=Google&Count=2", "Sorry, there is no project with the ID 77" },
        { ConfigRequestKind.Project, "ProjectId=1&Signature=" + Sig + "&Version=1&Platform=Amazon", "Sorry, project 1 is not synced for Amazon" },
        { ConfigRequestKind.Placements, "ProjectId=1&Signature=" + Sig + "&Platform=Apple", "Sorry, no ad placements are synced for project 1 on Apple" },
        { ConfigRequestKind.NetworkData, "ProjectId=1&Signature=" + Sig + "&Platform=KestraStore&Brand=Zanthe", "Sorry, no network data is synced for project 1 on KestraStore" },
        { ConfigRequestKind.Project, "ProjectId=1&Signature=" + Sig + "&Version=1&Platform=Windows", "Invalid Platform" },
        { ConfigRequestKind.Placements, "ProjectId=1&Signature=" + Sig + "&Platform=google", "Invalid Platform" },
        { ConfigRequestKind.NetworkData, "ProjectId=1&Signature=" + Sig + "&Platform=0&Brand=Zanthe", "Invalid Platform" },
        { ConfigRequestKind.NetworkData, "ProjectId=1&Signature=" + Sig + "&Platform=Google&Brand=Acme", "Invalid Brand" },
        { ConfigRequestKind.CrossPromoProjects, "ProjectId=1&Signature=" + Sig + "&Platform=Google&Brand=Zanthe&Category=Shooter", "Invalid Category" },
        { ConfigRequestKind.Project, "Signature=" + Sig + "&Version=1&Platform=Google", "Invalid request: the field ProjectId is missing" },
        { ConfigRequestKind.Project, "ProjectId=1&Version=1&Platform=Google", "Invalid request: the field Signature is missing" },
        { ConfigRequestKind.Project, "ProjectId=1&Signature=" + Sig + "&Platform=Google", "Invalid request: the field Version is missing" },
        { ConfigRequestKind.Project, "ProjectId=1&Signature=" + Sig + "&Version=&Platform=Google", "Invalid Version" },
        { ConfigRequestKind.Project, "ProjectId=1&Signature=" + Sig + "&Version=" + new string('9', 65) + "&Platform=Google", "Invalid Version" },
        { ConfigRequestKind.Placements, "ProjectId=1&Signature=" + Sig, "Invalid request: the field Platform is missing" },
        { ConfigRequestKind.NetworkData, "ProjectId=1&Signature=" + Sig + "&Platform=Google", "Invalid request: the field Brand is missing" },
        { ConfigRequestKind.CrossPromoProjects, "ProjectId=1&Signature=" + Sig + "&Platform=Google&Brand=Zanthe", "Invalid request: the field Category is missing" },
        { ConfigRequestKind.Placements, "ProjectId=1.0&Signature=" + Sig + "&Platform=Google", "Invalid ProjectId: a whole number is expected" },
        { ConfigRequestKind.Placements, "ProjectId=%201&Signature=" + Sig + "&Platform=Google", "Invalid ProjectId: a whole number is expected" },
        { ConfigRequestKind.Placements, "ProjectId=0x1&Signature=" + Sig + "&Platform=Google", "Invalid ProjectId: a whole number is expected" },
        { ConfigRequestKind.Placements, "ProjectId=99999999999&Signature=" + Sig + "&Platform=Google", "Invalid ProjectId: a whole number is expected" },
        { ConfigRequestKind.Placements, "ProjectId=1&ProjectId=2&Signature=" + Sig + "&Platform=Google", "Invalid request: the field ProjectId is given more than once" },
        { ConfigRequestKind.Placements, "ProjectId=1&Signature=" + Sig + "%0A&Platform=Google", "Invalid Signature" },
        { ConfigRequestKind.CrossPromoFiles, "ProjectId1=2&Signature=" + Sig + "&Platform=Google&Count=2", "Invalid request: the field ProjectId2 is missing" },
        { ConfigRequestKind.CrossPromoFiles, "ProjectId1=2&ProjectId3=3&Signature=" + Sig + "&Platform=Google&Count=1", "Invalid request: the field ProjectId3 does not match Count" },
        { ConfigRequestKind.CrossPromoFiles, "ProjectId1=2&Signature=" + Sig + "&Platform=Google&Count=-1", "Invalid Count" },
        { ConfigRequestKind.CrossPromoFiles, "Signature=" + Sig + "&Platform=Google&Count=65", "Invalid Count" },
        { ConfigRequestKind.CrossPromoFiles, "ProjectId1=2&Signature=" + Sig + "&Platform=Google", "Invalid request: the field Count is missing" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Refused_with_a_sentence_the_game_takes_as_an_error(ConfigRequestKind kind, string form, string sentence)
    {
        // The kind picks the path, and the path decides which fields are needed: the same text can
        // be complete for placements and lack its Version for the project request.
        var (status, body) = await server.Post(ConfigProtocol.PathOf(kind), form);

        // The whole body is compared, so a sentence with anything before or after it fails too.
        Assert.Equal((200, sentence), (status, body));
        // The check depends on the kind of request. Whoever rewords a sentence must keep it
        // recognisable for each kind that can return it, or the game would take the refusal for
        // data.
        Assert.True(ConfigProtocol.HasErrorWords(kind, body), "the game would not see this refusal: " + body);
    }

    /// <summary>
    /// The body sent is valid URL-encoded text in both cases, so this sentence can only come from
    /// the content type in the header.
    /// </summary>
    [Theory]
    [InlineData("application/json")]
    [InlineData("multipart/form-data; boundary=x")]
    public async Task Only_url_encoded_forms_are_read(string contentType)
    {
        var (status, body) = await server.Post(ConfigProtocol.ProjectPath, "ProjectId=1", contentType);
        Assert.Equal((200, "Invalid request: a URL-encoded form body is expected"), (status, body));
    }

    /// <summary>
    /// The first row makes one field of 20,480 letters, 20,483 bytes with its "f0=". The second
    /// gives each of 200 fields 10 letters, as 2048 / 200 is rounded down, which comes to about 3
    /// KB, so there the number of fields is what gets it refused.
    /// </summary>
    [Theory]
    [InlineData(20 * 1024, 1)]   // one field over the body cap
    [InlineData(2 * 1024, 200)]  // small, but more fields than any request has
    public async Task Oversized_forms_are_refused_before_they_are_read(int bytes, int fields)
    {
        // Fields are named f0, f1 and so on, so no name appears twice and the refusal cannot be
        // about a repeated field.
        string form = string.Join("&", Enumerable.Range(0, fields).Select(i => "f" + i + "=" + new string('a', bytes / fields)));
        var (status, _) = await server.Post(ConfigProtocol.ProjectPath, form);
        // 413 is HTTP's status for content that is too large; unlike the refusals in the table,
        // this one does not come with status 200.
        Assert.Equal(413, status);
    }

    [Fact]
    public async Task Form_requests_are_posts_only()
    {
        // The query carries a ProjectId, yet the answer is 405, method not allowed: fields in the
        // address do not make a GET acceptable.
        Assert.Equal(405, (await server.Get(ConfigProtocol.ProjectPath + "?ProjectId=1")).Status);
    }
}
