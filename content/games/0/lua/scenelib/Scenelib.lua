-- Scenelib: the demo keeps this folder so its script bundle exists; real games put their scenelib helpers here.
DemoScenelib = DemoScenelib or {}
