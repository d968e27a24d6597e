-- Misc: the demo keeps this folder so its script bundle exists; real games put their misc helpers here.
DemoMisc = DemoMisc or {}
