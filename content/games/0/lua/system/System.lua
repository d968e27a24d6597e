-- System: the demo keeps this folder so its script bundle exists; real games put their system helpers here.
DemoSystem = DemoSystem or {}
