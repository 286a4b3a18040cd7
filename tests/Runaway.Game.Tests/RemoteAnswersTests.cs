using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>What the service server answers is read with suspicion: a reply of the wrong shape is no reply.</summary>
public class RemoteAnswersTests
{
    sealed class Answers(int status, string? text) : IWebClient
    {
        public Task<WebResponse> Send(WebRequest request) =>
            Task.FromResult(status is >= 200 and < 300 ? new WebResponse(status, text, null) : new WebResponse(status, text, "refused") { Failure = WebFailure.Refused });
    }

    static readonly ServiceAccount Me = new("id", "secret", "Me");

    [Theory]
    [InlineData(200, """{"ranks":[1,0,7,3]}""", "1 0 7 3")]
    [InlineData(200, """{"ranks":[1,0,7]}""", null)]        // a board short: the screens index all four
    [InlineData(200, """{"ranks":[1,0,7,3,9]}""", null)]
    [InlineData(200, """{"ranks":[]}""", null)]
    [InlineData(200, """{"ranks":null}""", null)]
    [InlineData(200, """{"ranks":"1,0,7,3"}""", null)]
    [InlineData(200, "", null)]
    [InlineData(500, """{"ranks":[1,0,7,3]}""", null)]
    public async Task Ranks_are_taken_only_as_one_for_each_board(int status, string text, string? ranks)
    {
        var answer = await new RemoteGamesService(new Answers(status, text), new Uri("http://127.0.0.1:1/")).LoadRanks(Me);
        Assert.Equal(ranks, answer is null ? null : string.Join(' ', answer));
    }
}
