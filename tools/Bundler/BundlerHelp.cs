/*
 * Holds the command-line help as two compile-time strings, the longer one beginning with the
 * shorter, so there is no logic or state here. The wording is tied to the builder by hand only:
 * the folder names repeat constants of ContentLayout, the output paths repeat what ContentBuilder
 * writes, and the "name|md5|crc|size" line repeats BuiltFile.ListLine. A change to any of those
 * compiles without touching this text, so edit both together.
 */
namespace Bundler;

/// <summary>What <c>bundler --help</c> prints: the options, the content layout it reads and the trees it writes.</summary>
public static class BundlerHelp
{
    /// <summary>
    /// Text starts with this constant, so an option added here shows in the full help too, but
    /// still needs its own entry under Options there. Square brackets mark what may be left out and
    /// "..." what may be repeated; the seven leading spaces line the later forms up under the first
    /// "bundler". It ends without a line break.
    /// </summary>
    public const string Usage = "usage: bundler --content DIR --out DIR [--cdn-only ID]... [--android-files ID] [--include DIR=PREFIX]... [--sign-key FILE] [--no-verify]\n"
        + "       bundler keygen DIR\n"
        + "       bundler --help";

    /// <summary>
    /// The two empty lines that open the literal end the last usage line and leave one blank line
    /// after it. The closing quotes set the indentation stripped from each line, so text placed
    /// left of them does not compile. Under --no-verify the remaining checks still run because
    /// ContentBuilder.CopyResources calls them regardless of Verify. With packaged version 1.0.0
    /// and published 1.1.0, game 1 goes to cdn/1.0.0/1/Android1 and cdn/1.1.0/1/Android1, even
    /// without published files of its own, res_version.txt says 1.1.0, and StreamingAssets gets the
    /// 1.0.0 files.
    /// </summary>
    public const string Text = Usage + """


        Builds a content folder into the CDN tree (OUT/cdn) and the packaged tree (OUT/packaged). Every script is
        compiled, and every template, sprite sheet, image and sound is read back through the engine; every problem
        is reported, each with its file (and line), and a build with any problem writes nothing. Exit code 0: built;
        1: problems found, nothing written; 2: the command line is wrong.

        Options:
          --content DIR         the content folder (its layout is below)
          --out DIR             the output folder; its cdn/ and packaged/ are replaced, and a folder that holds
                                anything else is refused
          --cdn-only ID         build game ID into the CDN tree only, not into the packaged tree: the app downloads
                                it, asking consent, the first time it starts (repeatable)
          --android-files ID    write packaged/StreamingAssets/android_files.txt naming game ID's folder
          --include DIR=PREFIX  copy DIR into the packaged tree under PREFIX (repeatable)
          --sign-key FILE       sign every file list with the private key FILE made by keygen
          --no-verify           do not read the build back through the engine (templates, images, sounds); scripts,
                                sprite sheets and language tables are still checked
          keygen DIR            write a file-list signing key pair: DIR/files-signing.key (private, keep it secret)
                                and DIR/files-signing.pub (give it to the app with --cdn-public-key)

        Content layout (names in files and folders: letters, digits and "_.-"):
          resource-version.txt      the resource version of the packaged games, for example 1.0.0
          games/ID/                 one folder per game: 0 is the base game, 1 and up are sub-games
            lua/                    scripts, .lua files only; each folder is one script bundle: lua/Main.lua goes
                                    into lua/lua.bytes, lua/Game1/Main.lua into lua/lua_game1.bytes
            bundles/PATH/           each folder that holds files is the asset bundle PATH.bytes (lower case):
              NAME.template.json    a template: an object tree with its components and their fields
              NAME.png, NAME.jpg    an image, one sprite; NAME.sprites.json beside it cuts it into named sprites
              NAME.wav .ogg .mp3    a sound
              NAME.ttf .otf .ttc    a font
              NAME.anim.json        an animation
              NAME.controller.json  an animator controller; its states name animations of the same bundle
              NAME.txt .bytes .json .xml .csv .lua
                                    a text; game 0's bundles/main/language/NAME/ and packaged/language/ hold the
                                    language tables: "key","value" entries, each line ended by CR LF
          packaged/                 resources shipped inside the app, loaded by their path without the extension
                                    (packaged/Prefabs/UpdateAlert.template.json is Prefabs/UpdateAlert)
          published/                a newer version, built into the CDN tree only:
            resource-version.txt    its version, which the CDN's res_version.txt then names
            games/ID/               files that replace or add to those of games/ID/ (which must exist)

        Output:
          OUT/cdn/res_version.txt             the newest resource version
          OUT/cdn/VERSION/ID/AndroidID/       files.txt (one "name|md5|crc|size" line per file), the manifest
                                              bundle AndroidID and every bundle of game ID at VERSION
          OUT/packaged/                       packaged/, the --include folders, and StreamingAssets/ID/AndroidID/
                                              (the same files) for every game not built --cdn-only
        """;
}
