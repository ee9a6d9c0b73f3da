//! property _MainTex       texture white
//! property _PlayerVertex  vector  0 0 0 1
//! property _RevealTex     texture white
//! property _RevealTex_ST  vector  1 1 0 0
//! property _IsSceneView   float   0
//! property _Alpha         float   1
//! keywords                (none)
//! blend                   alpha
//! lit                     false
//! vertex                  default
// A wall sprite that hides a passage: drawn at _Alpha, and while it is see-through (_Alpha below 1) clearer still
// around the pilot (_PlayerVertex, world units), as far as the reveal texture's red says. _IsSceneView shows it
// see-through at all times.
in vec2 uv;
in vec4 tint;
in vec3 worldPos;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform vec4 _PlayerVertex;
uniform sampler2D _RevealTex;
uniform vec4 _RevealTex_ST;
uniform float _IsSceneView;
uniform float _Alpha;
void main() {
    vec4 base = texture(_MainTex, uv) * tint;
    float alpha = _IsSceneView > 0.5 ? min(_Alpha, 0.5) : _Alpha;
    float open = clamp((1.0 - alpha) * 2.0, 0.0, 1.0);
    float near = 1.0 - smoothstep(1.2, 4.0, distance(worldPos.xy, _PlayerVertex.xy));
    float reveal = texture(_RevealTex, uv * _RevealTex_ST.xy + _RevealTex_ST.zw).r;
    alpha *= 1.0 - 0.8 * near * open * reveal;
    outColor = vec4(base.rgb, base.a * alpha);
}
