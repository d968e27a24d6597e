-- Entry script of the demo game. The shell runs this file, then calls Setup once (and Update every frame, if defined).
require "kits/Kits"
require "global/Global"
require "Lobby"

-- Counts the demo's runs in the preferences; the shell saves them when it quits.
local function countRun()
  local cookie = Framework.GameCore.Utils.GameCookie
  local runs = cookie.GetKeyAsInt("demo.runs", 0) + 1
  cookie.SetKeyAsInt("demo.runs", runs)
  print("demo run " .. runs)
end

-- The boot leaves its loading screen up until the game's own screen stands.
local function closeLoadingScreen()
  local loading = scenelib.SceneObject.Find("PreloaderUI(Clone)")
  if loading then scenelib.SceneObject.Destroy(loading) end
end

function Setup()
  print("demo Setup")
  print("demo resources " .. DemoGlobal.resources)
  countRun()
  DemoKits.greet("demo")
  -- Game 0's store is up now, so this reloads the stored language from its bundle (the published table).
  local language = Framework.GameCore.Utils.GameCookie.GetKeyAsString("languageType")
  Framework.GameCore.Language.LanguageManager.Instance:SetLauager(language)
  Lobby.Open(closeLoadingScreen)
end
