-- Global: helpers shared by the demo's scripts, as the CDN publishes them in resource version 1.0.1.
DemoGlobal = DemoGlobal or {}
DemoGlobal.resources = "1.0.1"
