/*
 * Checks that Platform.LanguageOf names the language alone and leaves the region out, so that pt
 * and pt-BR both give Portuguese and zh-CN gives plain Chinese.
 */
using System.Globalization;
using Gravewood.Engine;

namespace Gravewood.Engine.Tests;

public sealed class LanguageTests
{
    [Theory]
    [InlineData("es", "Spanish")]
    [InlineData("es-ES", "Spanish")]
    [InlineData("pt", "Portuguese")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("vi", "Vietnamese")]
    [InlineData("vi-VN", "Vietnamese")]
    [InlineData("de-DE", "German")]
    [InlineData("zh-CN", "Chinese")]
    [InlineData("", "English")]
    public void A_culture_neutral_or_specific_names_its_language(string culture, string language)
    {
        Assert.Equal(language, Platform.LanguageOf(CultureInfo.GetCultureInfo(culture)));
    }
}
